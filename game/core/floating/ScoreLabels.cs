using System.Globalization;

namespace CakeGame;

/// <summary>
/// Puts floating score labels on the scene's "Canvas". A scene that shows many labels in play fills a
/// <see cref="ScoreLabelPool"/> on its canvas while it loads; a label then comes from there and goes back
/// when its rise ends, so play makes no label objects. Without a pool, or with every pooled label out,
/// a label is made from its template and destroyed when its rise ends.
/// </summary>
public static class ScoreLabels
{
    /// <summary>Places the label for score <paramref name="s"/> over world position <paramref name="p"/> and starts
    /// its rise. Returns the label, or null (logged) when the scene has no "Canvas" or the template no label.</summary>
    public static TextScoreEffect? Spawn(Prefab template, int s, Vector3 p, float time, float overlayRise, bool jump)
    {
        var canvasObject = GameObject.Find(UI.SceneCanvasName);
        if (canvasObject is null)
        {
            Debug.LogWarning($"Score label {s}: the scene has no object named \"{UI.SceneCanvasName}\"; not shown");
            return null;
        }
        var label = canvasObject.GetComponent<ScoreLabelPool>() is { } pool && pool ? pool.Take(template) : null;
        if (label is null)
        {
            label = Make(template);
            if (label is null) return null;
            label.transform.SetParent(canvasObject.transform, true);
        }
        label.score = s;
        var go = label.gameObject;

        var canvas = canvasObject.GetComponent<Canvas>();
        bool overlay = canvas is null || canvas.renderMode == RenderMode.ScreenSpaceOverlay
            || (canvas.renderMode == RenderMode.ScreenSpaceCamera && canvas.worldCamera is null);
        if (!overlay)
            go.transform.position = p;
        else if (Camera.main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(p);
            go.transform.position = new Vector3(screen.X, screen.Y, 0f);
        }
        else
        {
            Debug.LogWarning($"Score label {s}: no main camera to place it by; shown at {p} on the screen");
            go.transform.position = new Vector3(p.X, p.Y, 0f);
        }
        go.transform.localScale = Vector3.One;
        if (label.pooled) label.Flatten();
        if (jump) label.Action2(!overlay, time, overlayRise);
        else label.Action(!overlay, time, overlayRise);
        return label;
    }

    /// <summary>The label template in use: the one set on the game manager, else the built-in one.</summary>
    public static Prefab TemplateFor(Gamemanager? gm, bool jump) => jump
        ? gm?.textEffectScorePrefabChickenJump ?? ScoreLabelTemplates.ScoreChickenJump
        : gm?.textEffectScorePrefab ?? ScoreLabelTemplates.Score;

    /// <summary>Fills the scene's pool with <paramref name="count"/> labels of the template
    /// <see cref="Gamemanager.AddTextScoreEffect"/> (or, with <paramref name="jump"/>, its jump variant) uses.</summary>
    public static void Prepare(bool jump, int count)
    {
        ScoreLabelPool.Fill(TemplateFor(Gamemanager.instance, jump), count);
        // The score texts too, rather than at the first score in play.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ScoreLabels).TypeHandle);
    }

    /// <summary>A new label from <paramref name="template"/>, or null (logged) when the template has none.</summary>
    internal static TextScoreEffect? Make(Prefab template)
    {
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var label = go.GetComponent<TextScoreEffect>();
        if (label is null)
        {
            Debug.LogError($"Score label template '{template.Path}' has no TextScoreEffect; not shown");
            EngineObject.Destroy(go);
        }
        return label;
    }

    // Scores are small: their texts are made once rather than per label.
    private static readonly string[] s_positive = MakeTexts(100, i => "+" + i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] s_negative = MakeTexts(21, i => (-i).ToString(CultureInfo.InvariantCulture));

    private static string[] MakeTexts(int count, Func<int, string> text)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = text(i);
        return texts;
    }

    /// <summary>"+score", or a negative score as the bare number.</summary>
    public static string Text(int score) =>
        score >= 0 ? (score < s_positive.Length ? s_positive[score] : "+" + score.ToString(CultureInfo.InvariantCulture))
        : (score > -s_negative.Length ? s_negative[-score] : score.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// Score labels made with the scene and kept hidden under its canvas until a score shows one. A label
/// comes back when its rise ends (hidden, its tweens killed) and the next score takes it as if new.
/// The labels belong to the canvas: when the scene ends they go with it, rising or not.
/// </summary>
public sealed class ScoreLabelPool : Component
{
    private sealed class Shelf(Prefab template, int count)
    {
        public readonly Prefab Template = template;
        public readonly Stack<TextScoreEffect> Waiting = new(count);
    }

    private readonly List<Shelf> _shelves = new(2);

    /// <summary>Makes <paramref name="count"/> hidden labels of <paramref name="template"/> on the scene's
    /// "Canvas" (a scene's start calls this behind the loading curtain).</summary>
    public static void Fill(Prefab template, int count)
    {
        // No canvas, no labels: showing one says so then.
        if (GameObject.Find(UI.SceneCanvasName) is not { } canvasObject) return;
        var pool = canvasObject.GetComponent<ScoreLabelPool>() ?? canvasObject.AddComponent<ScoreLabelPool>();
        var shelf = pool.ShelfOf(template);
        if (shelf is null) pool._shelves.Add(shelf = new Shelf(template, count));
        for (int i = shelf.Waiting.Count; i < count; i++)
        {
            var label = ScoreLabels.Make(template);
            if (label is null) return;
            label.transform.SetParent(canvasObject.transform, true);
            // At the scale a score shows it at, so what is made ready for it below is made at its size.
            label.transform.localScale = Vector3.One;
            label.Keep(pool, template.Path);
            // A score shows already rising: every label draws from the moving sizes made ready below from its first draw.
            if (label.text) label.text!.firstDrawMoves = true;
            label.gameObject.SetActive(false);
            shelf.Waiting.Push(label);
        }
        // Glyphs are the font's, shared by every label of the template: one label has them made for the sizes a
        // label is drawn at, its own and the moving ones between the end of its shrink and the top of its punch,
        // each character beside each (any score's spacing). Only those: every size up from the smallest, as for a
        // popup scaling in, held several atlas pages for the run.
        if (shelf.Waiting.TryPeek(out var first) && first.text)
            first.text!.PrepareCharacters(GlyphsShown, TextScoreEffect.EndScale, 1f + TextScoreEffect.Punch);
    }

    /// <summary>Every character a score label shows.</summary>
    public const string GlyphsShown = "+-0123456789";

    /// <summary>Labels of <paramref name="template"/> waiting to be shown.</summary>
    public int Waiting(Prefab template) => ShelfOf(template)?.Waiting.Count ?? 0;

    private Shelf? ShelfOf(Prefab template)
    {
        for (int i = 0; i < _shelves.Count; i++)
            if (ReferenceEquals(_shelves[i].Template, template) || _shelves[i].Template.Path == template.Path) return _shelves[i];
        return null;
    }

    /// <summary>A waiting label of <paramref name="template"/>, shown and reset, or null when none waits.</summary>
    internal TextScoreEffect? Take(Prefab template)
    {
        var shelf = ShelfOf(template);
        if (shelf is null) return null;
        while (shelf.Waiting.TryPop(out var label))
        {
            if (!label) continue;   // destroyed by someone else while waiting
            label.Restore();
            label.gameObject.SetActive(true);
            return label;
        }
        return null;
    }

    /// <summary>Takes back a label whose rise ended; false when it is not one of this pool's.</summary>
    internal bool PutAway(TextScoreEffect label)
    {
        if (!this || !gameObject) return false;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Template.Path != label.templatePath) continue;
            DOTween.Kill(label.transform);
            if (label.text) DOTween.Kill(label.text!);
            label.gameObject.SetActive(false);
            shelf.Waiting.Push(label);
            return true;
        }
        return false;
    }
}
