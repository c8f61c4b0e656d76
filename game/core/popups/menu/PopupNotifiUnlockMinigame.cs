namespace CakeGame;

/// <summary>"You unlocked a new game" with the mini-game's picture and name.</summary>
public sealed class PopupNotifiUnlockMinigame : PopupBase
{
    public TypeMinigame typeMinigame;
    public Image? imageMinigame;
    public Text? textName;

    public static string NameTermOf(TypeMinigame t) => (Minigames.Of(t) ?? Minigames.All[^1]).nameTerm;

    protected override void Start()
    {
        PopupKit.SetTranslated(text, "congratulations_unlock_minigame");
        PopupKit.SetTranslated(textName, NameTermOf(typeMinigame));
        // Until each mini-game has its own picture the game house stands for all of them.
        if (imageMinigame) imageMinigame!.sprite = Content.LoadSprite("Menu/house_minigame");
        base.Start();
    }
}
