namespace CakeGame;

/// <summary>
/// Content for the mini-games with a plain stand-in when a file is missing: the engine logs a missing
/// sprite once and draws its placeholder; a missing rig is logged once here and shown as a plain sprite.
/// </summary>
public static class MiniGameArt
{
    public const string Ui = "UI/Minigames/";
    public const string Rigs = "Anim/Minigames/";
    /// <summary>What stands in for a rig whose file is missing.</summary>
    public const string StandIn = "UI/Common/star_filled";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, HashSet<string>> s_warned = new();

    public static Sprite? Sprite(string path) => Content.LoadSprite(path);

    /// <summary>Whether the rig exists; a missing one is logged once per runtime.</summary>
    public static bool HasRig(string path)
    {
        if (Content.Exists(path, ".anim.json")) return true;
        var warned = s_warned.GetValue(GameRuntime.Current, static _ => new HashSet<string>(StringComparer.Ordinal));
        if (warned.Add(path)) Debug.LogWarning($"Missing rig '{path}': a plain picture stands in");
        return false;
    }

    /// <summary>Reads a rig that play makes later (parsed once and shared), so its first use reads no file;
    /// a missing one is left to the use, which tells it.</summary>
    public static void ReadRigAhead(string path)
    {
        if (Content.Exists(path, ".anim.json")) SkeletonAnimation.LoadData(path);
    }

    /// <summary>A rig in the world, or a plain sprite in its place when the rig is missing.</summary>
    public static SkeletonAnimation? WorldRig(GameObject go, string path, int order, string starting = "", bool loop = false)
    {
        if (!HasRig(path))
        {
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Content.LoadSprite(StandIn);
            sr.sortingOrder = order;
            return null;
        }
        var a = go.AddComponent<SkeletonAnimation>();
        a.dataPath = path;
        a.sortingOrder = order;
        a.startingAnimation = starting;
        a.startingLoop = loop;
        return a;
    }

    /// <summary>A rig in a canvas, or a plain image in its place when the rig is missing.</summary>
    public static SkeletonGraphic? UiRig(Transform parent, string name, string path, string starting = "", bool loop = false)
    {
        var rt = UI.CreateObject(name, parent);
        if (!HasRig(path))
        {
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = Content.LoadSprite(StandIn);
            img.SetNativeSize();
            img.raycastTarget = false;
            return null;
        }
        var g = rt.gameObject.AddComponent<SkeletonGraphic>();
        g.dataPath = path;
        g.startingAnimation = starting;
        g.startingLoop = loop;
        return g;
    }

    /// <summary>Uses a font of the game's content when it is there; otherwise the text keeps the default font.</summary>
    public static void UseFont(Text? text, string fontPath)
    {
        if (text is null) return;
        if (Content.Exists(fontPath, ".ttf", ".otf")) text.fontPath = fontPath;
    }
}
