namespace CakeGame;

// The oven half of "MixBakingMaterial": the round oven takes the place of the oven front picture.
public static partial class MixBakingMaterialScene
{
    /// <summary>The oven's centre and size in the scene: its feet stand on the counter top.</summary>
    public static readonly Vector3 OvenPlace = new(-5f, 3.3f, 0f);
    public const float OvenScale = 1.1f;
    /// <summary>Where the moulds sink into the oven's top opening, side by side, just under its rim.</summary>
    private static readonly float[] MouldSinkX = { -0.35f, 0f, 0.35f };
    private const float MouldSinkBelowRim = 0.1f;

    static partial void AddOven(MixScene scene)
    {
        var parts = OvenRig.Build(null, OvenPlace, OvenScale, scene.Camera, new MixManagerMoulds(scene.Manager), canvasOrder: 20);
        parts.Oven.mixManager = scene.Manager;
        parts.Head.mixManager = scene.Manager;
        parts.Lid.mixManager = scene.Manager;

        // The front picture stays as the camera's target; the round oven is what shows.
        if (scene.OvenFront.GetComponent<SpriteRenderer>() is { } front) front.enabled = false;

        var rim = OvenPlace + new Vector3(0, OvenRig.TopOpening.Y / OvenRig.PixelsPerUnit * OvenScale, 0);
        for (int i = 0; i < scene.Moulds.Length && i < MouldSinkX.Length; i++)
            if (scene.Moulds[i].posInOven is { } at) at.position = rim + new Vector3(MouldSinkX[i], -MouldSinkBelowRim, 0);

        parts.Menu.rainEffect = BuildRain();
        PlaceOvenHands(scene.Tutorial);
    }

    private static Vector3 OnOven(Vector2 rigPixels, float z = -5f) =>
        OvenPlace + new Vector3(rigPixels.X / OvenRig.PixelsPerUnit * OvenScale, rigPixels.Y / OvenRig.PixelsPerUnit * OvenScale, z);

    /// <summary>The hand rig's swipes start this far behind the hand's place (rig pixels, before the hand's scale).</summary>
    private const float SwipeStartPixels = 160f;

    /// <summary>
    /// The oven's hands: pushing the lid down, winding the knob up, tapping the switch. Each swipe starts with the
    /// fingertip on what it works (the open lid, the knob), so a child who presses where the hand presses and
    /// follows it does the gesture.
    /// </summary>
    private static void PlaceOvenHands(TutorialMixBaking? t)
    {
        if (t is null) return;
        Swipe(t.handCloseOven, OnOven(OvenRig.LidPoint + new Vector2(0, OvenRig.LidOpenHeight)), 180f);
        Swipe(t.handTurnOnOven, OnOven(OvenRig.KnobPoint + new Vector2(0, -20)), 0f);
        Place(t.handTurnOffOven, OnOven(OvenRig.SwitchPoint), "tap", 0f);

        // A "swipe_up" hand turned by the given angle, its stroke starting at the press point.
        static void Swipe(GameObject? hand, Vector3 press, float degrees)
        {
            if (hand is null || !hand) return;
            float back = SwipeStartPixels / OvenRig.PixelsPerUnit * hand.transform.lossyScale.Y, a = degrees * MathF.PI / 180f;
            // The stroke starts "back" behind the hand's place, against the swipe's direction (up, turned).
            var start = new Vector3(MathF.Sin(a) * back, -MathF.Cos(a) * back, 0f);
            Place(hand, press - start, "swipe_up", degrees);
        }

        static void Place(GameObject? hand, Vector3 at, string animation, float degrees)
        {
            if (hand is null || !hand) return;
            hand.transform.position = at;
            hand.transform.localEulerAngles = new Vector3(0, 0, degrees);
            if (hand.GetComponent<SkeletonAnimation>() is { } rig) rig.startingAnimation = animation;
        }
    }

    /// <summary>Rain behind the kitchen's windows, for the rainy theme (shown by the oven's menu).</summary>
    private static GameObject BuildRain()
    {
        var rain = new GameObject("RainOven");
        // The scene is still being built (nothing is active yet), so the windows are looked up by their pictures.
        var windows = EngineObject.FindObjectsOfType<SpriteRenderer>(true).Select(r => r.gameObject)
            .Where(g => g.name is "Window" or "WindowBigBowl").Distinct().ToList();
        foreach (var window in windows)
        {
            var name = window.name;
            var go = new GameObject("Rain" + name);
            go.transform.SetParent(rain.transform, false);
            go.transform.position = window.transform.position + new Vector3(0, 0.9f, -0.1f);
            var e = go.AddComponent<ParticleEmitter>();
            go.AddComponent<ParticleRenderer>();
            e.spritePath = "Baking/Kitchen/raindrop";
            e.rateOverTime = 18f;
            e.lifetime = new Vector2(0.3f, 0.38f);
            e.speed = new Vector2(4.5f, 5.5f);
            e.angle = -100f;
            e.spread = 6f;
            e.shapeRadius = 1.2f;
            e.startSize = new Vector2(0.16f, 0.22f);
            e.startColor = new Color(203, 232, 255);
            e.endColor = new Color(136, 200, 250);
            e.sortingOrder = -27;
        }
        rain.SetActive(false);
        return rain;
    }
}
