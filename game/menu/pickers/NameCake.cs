/*
 * Fills a label with the translated name of the game manager's current cake type on start and on
 * enabling, then again when an OnSetTypeCake event brings a cake.
 */
using CakeGame.Engine;

namespace CakeGame;

/// <summary>The name of the chosen cake type under the spinner, in the player's language.</summary>
public sealed class NameCake : Component
{
    public Text? textNameCake;

    /// <summary>
    /// Null marks a type with no term; OnSetTypeCake then leaves the label's earlier text standing.
    /// </summary>
    public static string? TermOf(TypeCake t) => t switch
    {
        TypeCake.CakeShort => "shortie_cake",
        TypeCake.CakeRotund => "chubby_cake",
        TypeCake.Cake3Floor => "3_tier_cake",
        TypeCake.CakeWedding => "wedding_cake",
        TypeCake.CommingSoon => "comingSoon",
        _ => null,
    };

    protected override void Awake() => textNameCake ??= GetComponent<Text>();

    protected override void Start()
    {
        this.RegisterListener(EventID.OnSetTypeCake, p => { if (p is Cake c && c) OnSetTypeCake(c); });
        ShowCurrent();
    }

    protected override void OnEnable() => ShowCurrent();

    private void ShowCurrent()
    {
        // With no manager or cake yet, the label is left alone until the event arrives.
        if (ManagerSlots.Get<Gamemanager>() is { } gm && gm.cake) OnSetTypeCake(gm.cake);
    }

    public void OnSetTypeCake(Cake cake)
    {
        if (TermOf(cake.typeCake) is { } term) PopupKit.SetTranslated(textNameCake, term);
    }
}
