namespace CakeGame;

/// <summary>
/// "A new cake!": the unlocked type's picture (<see cref="indexCake"/>: 1 rotund, 2 three floors, 3
/// wedding) and name. Both buttons close it; it opens and closes on real time, so a paused game does
/// not hold it.
/// </summary>
public sealed class PopupNotifiUnlockCake : PopupBase
{
    public const float ContentOutSeconds = 0.15f, FadeOutSeconds = 0.25f;

    public int indexCake;
    public GameObject? cake3Floor, cakeCircle, cakeWedding;

    private GameObject? PictureOf(int i) => i switch
    {
        (int)TypeCake.CakeRotund => cakeCircle,
        (int)TypeCake.Cake3Floor => cake3Floor,
        (int)TypeCake.CakeWedding => cakeWedding,
        _ => null,
    };

    protected override void Start()
    {
        if (PictureOf(indexCake) is null) Debug.LogWarning($"Popups: {indexCake} is not a cake type that is unlocked; no picture");
        foreach (var k in new[] { 1, 2, 3 })
            if (PictureOf(k) is { } p && p) p.SetActive(k == indexCake);
        if (NameCake.TermOf((TypeCake)indexCake) is { } term && indexCake > 0) PopupKit.SetTranslated(text, term);
        base.Start();
    }

    public override void Show() => ShowWith(Ease.OutBack, Ease.OutBack);

    public override void Hide() => HideWith(ContentOutSeconds, FadeOutSeconds, FadeOutSeconds, unscaledFades: true);
}
