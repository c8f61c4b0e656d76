namespace CakeGame;

/// <summary>The new cake type's picture and name (<see cref="indexCake"/>: 1 rotund, 2 three floors, 3 wedding).</summary>
public sealed class PopupNotifiUnlockCake : PopupBase
{
    public int indexCake;
    public Image? imageCake;

    private static readonly string[] s_pictures = { "cake_short", "cake_rotund", "cake_three_floor", "cake_wedding" };
    private static readonly string[] s_names = { "shortie_cake", "chubby_cake", "3_tier_cake", "wedding_cake" };

    protected override void Start()
    {
        if (indexCake >= 0 && indexCake < s_pictures.Length)
        {
            if (imageCake) imageCake!.sprite = Content.LoadSprite("Menu/Cakes/" + s_pictures[indexCake]);
            PopupKit.SetTranslated(text, s_names[indexCake]);
        }
        else
        {
            Debug.LogWarning($"Popups: {indexCake} is not a cake type with a picture");
            if (imageCake) imageCake!.gameObject.SetActive(false);
        }
        base.Start();
    }
}
