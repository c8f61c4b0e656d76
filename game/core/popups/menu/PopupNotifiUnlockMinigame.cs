namespace CakeGame;

/// <summary>
/// "You unlocked a new game!" with the game's own picture and name. Both buttons close it; it opens
/// and closes on real time, so a paused game does not hold it.
/// </summary>
public sealed class PopupNotifiUnlockMinigame : PopupBase
{
    public TypeMinigame typeMinigame;
    public GameObject? chickenJump, catchEgg, cutCake, findChicken;
    public Text? textName;

    public static string NameTermOf(TypeMinigame t) => (MinigameTable.Of(t) ?? MinigameTable.All[^1]).nameTerm;

    private GameObject? PictureOf(TypeMinigame t) => t switch
    {
        TypeMinigame.ChickenJump => chickenJump,
        TypeMinigame.CatchEgg => catchEgg,
        TypeMinigame.CutCake => cutCake,
        TypeMinigame.ChickenFinding => findChicken,
        _ => null,
    };

    protected override void Start()
    {
        foreach (var t in new[] { TypeMinigame.ChickenJump, TypeMinigame.CatchEgg, TypeMinigame.CutCake, TypeMinigame.ChickenFinding })
            if (PictureOf(t) is { } p && p) p.SetActive(t == typeMinigame);
        PopupKit.SetTranslated(text, "congratulations_unlock_minigame");
        PopupKit.SetTranslated(textName, NameTermOf(typeMinigame));
        base.Start();
    }

    public override void Hide() =>
        HideWith(PopupNotifiUnlockCake.ContentOutSeconds, PopupNotifiUnlockCake.FadeOutSeconds, PopupNotifiUnlockCake.FadeOutSeconds, unscaledFades: true);
}
