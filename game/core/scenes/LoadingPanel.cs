using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Builds the loading panel with its <see cref="TranslationSceneManager"/> on the persistent top
/// canvas: a full-screen backdrop, the curtain rig, the "Loading" text and the time-scale test
/// button. Missing art gives plain colours and missing curtain art the plain fade, each with a log line.
/// </summary>
public static class LoadingPanel
{
    public const string CurtainRig = "Anim/Loading/curtain";
    public const string BackgroundSprite = "UI/Loading/background";
    public const string TestButtonSprite = "UI/Common/button_pill_yellow";

    /// <summary>Soft pink behind the curtain when its picture is missing.</summary>
    public static readonly Color PlainPanelColor = new(255, 220, 231);
    public static readonly Color TextColor = new(176, 48, 100);
    public static readonly Color TextOutline = new(255, 253, 247);

    /// <summary>Builds the manager and its panel under the top canvas; the caller's build wakes them.</summary>
    public static TranslationSceneManager Build(string curtainRig = CurtainRig)
    {
        var root = UI.CreateObject("TranslationSceneManager", UI.TopCanvas.transform);
        UI.Stretch(root);
        var manager = root.gameObject.AddComponent<TranslationSceneManager>();

        // The panel takes every tap while it is up, so nothing under it reacts to a second tap.
        bool hasBackground = Content.Exists(BackgroundSprite, ".svg", ".png");
        if (!hasBackground) Debug.LogWarning($"Loading panel picture '{BackgroundSprite}' missing: a plain colour is shown");
        var panel = UI.CreateImage(root.transform, "Panel", hasBackground ? BackgroundSprite : null,
            new Vector2(1920, 1080), hasBackground ? Color.White : PlainPanelColor);
        UI.Stretch(panel.rectTransform);
        panel.alpha = 0f;
        panel.raycastTarget = true;
        manager.panel = panel;

        manager.anim = BuildCurtain(panel.transform, curtainRig);

        var text = UI.CreateText(panel.transform, "TextLoading", "Loading", 84, TextColor, TextAnchor.MiddleCenter, new Vector2(900, 140));
        text.rectTransform.anchorMin = text.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        text.rectTransform.anchoredPosition = new Vector2(0, 130);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var outline = text.gameObject.AddComponent<Outline>();
        outline.effectColor = TextOutline;
        outline.effectDistance = new Vector2(6, 6);
        text.alpha = 0f;
        manager.textLoading = text;

        manager.btScaleTime = BuildTestButton(root.transform);
        return manager;
    }

    private static SkeletonGraphic? BuildCurtain(Transform parent, string rigPath)
    {
        var data = SkeletonAnimation.LoadData(rigPath); // logs when missing or unreadable
        if (data is null) return null;
        foreach (var skin in data.Skins.Values)
            foreach (var slot in skin.Values)
                foreach (var sprite in slot.Values)
                    if (!Content.Exists(sprite, ".svg", ".png"))
                    {
                        // A placeholder curtain would look broken; the plain fade is better.
                        Debug.LogWarning($"Curtain picture '{sprite}' missing: the loading panel fades plainly");
                        return null;
                    }
        var rt = UI.CreateObject("Curtain", parent, new Vector2(1920, 1080));
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.skeletonData = data;
        return g;
    }

    private static Button BuildTestButton(Transform parent)
    {
        bool hasSprite = Content.Exists(TestButtonSprite, ".svg", ".png");
        var b = UI.CreateButton(parent, "BtScaleTime", hasSprite ? TestButtonSprite : null, new Vector2(192, 72), "X1",
            color: hasSprite ? Color.White : new Color(255, 221, 102), fontSize: 40);
        var rt = b.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);
        rt.anchoredPosition = new Vector2(-130, -70);
        var label = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        var o = label.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(212, 160, 23);
        o.effectDistance = new Vector2(3, 3);
        b.gameObject.SetActive(false); // shown by the manager in test mode
        return b;
    }
}
