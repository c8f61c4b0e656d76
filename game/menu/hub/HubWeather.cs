/*
 * Builds the hub's three rain effects in code. Build makes one full-canvas layer per effect, fills
 * each through Rain, which configures a particle emitter, and returns the layers switched off for
 * the caller to activate.
 */
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The Rain theme's effects on the hub, built on the engine's particles: a drizzle, heavy drops,
/// and a rainbow after the rain with its last few drops. All start off; the hub shows one.
/// </summary>
public static class HubWeather
{
    public const string Drop = "Menu/Weather/raindrop";

    public static List<GameObject> Build(Transform canvas)
    {
        var drizzle = Layer(canvas, "effectDrizzle");
        Rain(drizzle, "drops", rate: 70, size: (16, 24), speed: (700, 850), alpha: 170);

        var heavy = Layer(canvas, "effectHeavyRain");
        Rain(heavy, "drops", rate: 60, size: (34, 46), speed: (1300, 1500), alpha: 220);
        Rain(heavy, "mist", rate: 40, size: (14, 20), speed: (900, 1000), alpha: 120);

        var rainbow = Layer(canvas, "effectRainbow");
        var arc = UI.CreateImage(rainbow.transform, "rainbow", "Menu/Weather/rainbow");
        arc.raycastTarget = false;
        arc.rectTransform.anchoredPosition = new Vector2(430, 160);
        arc.color = new Color(255, 255, 255, 0);
        arc.DOFade(0.85f, 2f).SetEase(Ease.OutCubic).Forget();
        Rain(rainbow, "lastDrops", rate: 8, size: (16, 22), speed: (600, 700), alpha: 150);

        // The order is drizzle, heavy rain, rainbow; a caller that picks by index depends on it.
        var all = new List<GameObject> { drizzle.gameObject, heavy.gameObject, rainbow.gameObject };
        foreach (var e in all) e.SetActive(false);
        return all;
    }

    private static RectTransform Layer(Transform canvas, string name)
    {
        var rt = UI.CreateObject(name, canvas);
        rt.Stretch(Vector2.Zero, Vector2.Zero);
        return rt;
    }

    /// <summary>Drops falling from above the whole screen width (canvas units).</summary>
    private static void Rain(RectTransform layer, string name, float rate, (float min, float max) size, (float min, float max) speed, byte alpha)
    {
        var rt = UI.CreateObject(name, layer.transform, new Vector2(10, 10));
        rt.anchoredPosition = new Vector2(0, 300);
        var e = rt.gameObject.AddComponent<ParticleEmitter>();
        rt.gameObject.AddComponent<UIParticles>();
        e.worldSpace = false;
        e.spritePath = Drop;
        e.rateOverTime = rate;
        // Leaves headroom over the drops alive at once: at rate 70 the cap is 148, while 70 a
        // second living at most 1.6 seconds makes about 112.
        e.maxParticles = (int)(rate * 2f) + 8;
        // Together with speed this sets the length of the fall: drizzle at 700 to 850 covers
        // roughly 980 to 1360 units, so a slower speed needs a longer life.
        e.lifetime = new Vector2(1.4f, 1.6f);
        e.speed = new Vector2(speed.min, speed.max);
        e.angle = -96f;
        e.spread = 3f;
        e.shapeRadius = 1150f;
        e.startSize = new Vector2(size.min, size.max);
        e.startColor = new Color((byte)203, (byte)232, (byte)255, alpha);
        e.endColor = new Color((byte)136, (byte)200, (byte)250, alpha);
        // Start and end colours share one alpha, so with this off the drops keep their opacity to
        // the end.
        e.fadeOut = false;
    }
}
