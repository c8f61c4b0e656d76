using CakeGame.Engine;

namespace CakeGame;

/// <summary>SCAFFOLDING: the shared pieces of the scaffolding cards.</summary>
public static class ScaffoldCards
{
    /// <summary>The scene's camera and its "Canvas" (popups and floating labels go there).</summary>
    public static Canvas CreateCameraAndCanvas(Color background)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;
        cam.backgroundColor = background;
        camGo.transform.position = new Vector3(0, 0, -10);
        return UI.CreateSceneCanvas();
    }

    public static Image Background(Transform canvas, string sprite, Color fallback)
    {
        bool has = Content.Exists(sprite, ".svg", ".png");
        if (!has) Debug.LogWarning($"Card background '{sprite}' missing: a plain colour is shown");
        var img = UI.CreateImage(canvas, "Background", has ? sprite : null, new Vector2(1920, 1080), has ? Color.White : fallback);
        img.raycastTarget = false;
        // Covers the whole screen whatever its shape; the picture keeps its middle in view.
        if (has) img.gameObject.AddComponent<CoverParentFitter>();
        else UI.Stretch(img.rectTransform);
        return img;
    }

    public static Text Title(Transform parent, string name, string text, int size, Vector2 pos)
    {
        var t = UI.CreateText(parent, name, text, size, Color.White, TextAnchor.MiddleCenter, new Vector2(1800, size * 1.5f));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.anchoredPosition = pos;
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(217, 98, 140);
        o.effectDistance = new Vector2(8, 8);
        return t;
    }

    public static Text Caption(Transform parent, string text, Vector2 pos)
    {
        var t = UI.CreateText(parent, "Caption", text, 60, new Color(91, 58, 55), TextAnchor.MiddleCenter, new Vector2(1600, 100));
        t.rectTransform.anchoredPosition = pos;
        var o = t.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(255, 253, 247);
        o.effectDistance = new Vector2(5, 5);
        return t;
    }

    /// <summary>A big pill button with a white outlined label on its face.</summary>
    public static Button BigButton(Transform parent, string name, string sprite, string label, Vector2 size, Vector2 pos,
        int fontSize, Color outline, Action onClick)
    {
        bool has = Content.Exists(sprite, ".svg", ".png");
        if (!has) Debug.LogWarning($"Button picture '{sprite}' missing: a plain colour is shown");
        var b = UI.CreateButton(parent, name, has ? sprite : null, size, label, onClick, has ? Color.White : outline, fontSize);
        b.GetComponent<RectTransform>()!.anchoredPosition = pos;
        var text = b.transform.GetChild(0).gameObject.GetComponent<Text>()!;
        // The pill's face is its top part (its lip sits below): keep the label on the face.
        var rt = text.rectTransform;
        rt.offsetMin = new Vector2(size.X * 0.08f, size.Y * 0.14f);
        rt.offsetMax = new Vector2(-size.X * 0.08f, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = fontSize;
        text.resizeTextMinSize = 20;
        text.horizontalOverflow = HorizontalWrapMode.Overflow; // shrink to one line rather than break a name
        var o = text.gameObject.AddComponent<Outline>();
        o.effectColor = outline;
        o.effectDistance = new Vector2(5, 5);
        return b;
    }

    /// <summary>Changes scene through the loader; without one (a card built alone) it loads directly.</summary>
    public static void GoTo(string scene)
    {
        var loader = TranslationSceneManager.instance;
        if (loader != null) loader.OnTranslationScene(scene);
        else
        {
            Debug.LogWarning($"No scene loader: loading '{scene}' directly");
            SceneManager.LoadScene(scene);
        }
    }
}
