namespace CakeGame;

/// <summary>
/// One counter of the end screen's per-game panel. At the run's end it takes its number from the
/// scene's game (<see cref="IMiniGameCounters"/>), or keeps the one set on it when the game gives none,
/// and counts up to it.
/// </summary>
public sealed class ItemScore : Component
{
    public TypeItemScore typeItemScore;
    public Text? textScore;
    public int number;
    public int numberNow;
    public float timeMin = 0.02f;

    protected override void Start() => this.RegisterListener(EventID.OnGameOver, _ => OnGameOver());

    public void OnGameOver()
    {
        var game = EngineObject.FindObjectOfType<IMiniGameCounters>();
        if (game is not null && game.TryGetCounter(typeItemScore, out int v)) number = v;
        DOTween.Kill(this);
        DOTween.To(() => numberNow, x => { numberNow = x; Write(); }, number, Math.Max(0f, timeMin * number)).SetTarget(this).Forget();
        Write();
    }

    private void Write()
    {
        if (textScore) textScore!.text = CountText.Of(numberNow);
    }
}
