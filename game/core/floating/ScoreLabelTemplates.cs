namespace CakeGame;

/// <summary>
/// The floating score labels used when the boot scene sets none on the game manager: a big golden
/// number with a brown outline (the jump game's a little smaller), readable over any background.
/// </summary>
public static class ScoreLabelTemplates
{
    public const string PathScore = "Prefabs/UI/TextEffectScore";
    public const string PathScoreChickenJump = "Prefabs/UI/TextEffectScoreChickenJump";

    public static readonly Color Gold = new(0xFF, 0xDD, 0x66);
    public static readonly Color GoldOutline = new(0x8A, 0x50, 0x1E);

    public static Prefab Score => Prefab.At(PathScore);
    public static Prefab ScoreChickenJump => Prefab.At(PathScoreChickenJump);

    public static void AddTo(GameDefinition game)
    {
        game.Template(PathScore, () => Build(84));
        game.Template(PathScoreChickenJump, () => Build(64));
    }

    private static GameObject Build(int size)
    {
        var t = UI.CreateText(null!, "TextEffectScore", "+0", size, Gold, TextAnchor.MiddleCenter, new Vector2(400, size * 1.5f));
        var outline = t.gameObject.AddComponent<Outline>();
        outline.effectColor = GoldOutline;
        outline.effectDistance = new Vector2(4, 4);
        var effect = t.gameObject.AddComponent<TextScoreEffect>();
        effect.text = t;
        return t.gameObject;
    }
}
