/*
 * Shows the lives, the score, the last seconds and the level banner of the smash game, driven by
 * events. Start finds GameManagerSmashCockroach and registers the listeners. OnShowTimeFinish
 * starts a countdown on the display's own copy of the seconds, and OnUpdateEnergyBar, which the
 * game posts when a level begins, hides it. Replay pays the score and loads the active scene
 * again.
 */
using System.Globalization;

namespace CakeGame;

/// <summary>
/// The smash game's own small display beside the frame: the lives, the finish countdown ("mm:ss"),
/// the level banner and a button that starts the scene again.
/// </summary>
public sealed class MenuSmashCockroad : Component
{
    public Text? textLifes, textScore;
    public GameObject? bgTimeFinish;
    public Text? textTimeFinish;
    /// <summary>
    /// Only for show: the game ends the level by its own timeFinish, not by this copy.
    /// </summary>
    public float timeFinish;
    public Text? textUplevel;
    public Button? btReplay;
    public GameManagerSmashCockroach? gameManagerSmashCockroach;

    private Coroutine? _countdown;
    private static readonly WaitForSeconds s_oneSecond = new(1f);
    private bool _reloading;

    protected override void Start()
    {
        // Read in Start because the game manager takes its slot in Awake and the scene builds it
        // after this display.
        gameManagerSmashCockroach = GameManagerSmashCockroach.instance;
        this.RegisterListener(EventID.OnUpdateLifes, _ => SetLifes());
        this.RegisterListener(EventID.OnUpdateEnergyBar, _ => StopCountdown());
        this.RegisterListener(EventID.OnShowTimeFinish, OnShowTimeFinish);
        this.RegisterListener(EventID.OnUpLevel, _ => OnUpLevel());
        this.RegisterListener(EventID.OnUpdateScores, _ => SetScore());
        SetLifes();
        SetScore();
        if (bgTimeFinish) bgTimeFinish!.SetActive(false);
        if (btReplay) btReplay!.onClick.AddListener(Replay);
    }

    private void SetLifes()
    {
        if (textLifes && gameManagerSmashCockroach) textLifes!.text = gameManagerSmashCockroach!.lifes.ToString(CultureInfo.InvariantCulture);
    }

    private void SetScore()
    {
        if (textScore && gameManagerSmashCockroach) textScore!.text = gameManagerSmashCockroach!.scores.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whole seconds as "mm:ss".</summary>
    public static string ConvertSecondsToTimeFormart(float seconds)
    {
        // 125.9 gives "02:05": the fraction is dropped, 125 / 60 is 2 and 125 % 60 is 5. Negative
        // input shows as "00:00".
        int s = Math.Max(0, (int)seconds);
        return (s / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private void OnShowTimeFinish(object? p)
    {
        if (p is not float seconds) { Debug.LogWarning($"OnShowTimeFinish without seconds ({p ?? "null"})"); return; }
        timeFinish = seconds;
        ShowTime();
        if (bgTimeFinish) bgTimeFinish!.SetActive(true);
        // A second countdown beside the first would take two seconds off each second.
        StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator<object?> Countdown()
    {
        while (timeFinish > 0)
        {
            yield return s_oneSecond;
            timeFinish -= 1;
            ShowTime();
        }
    }

    private void ShowTime()
    {
        if (textTimeFinish) textTimeFinish!.text = ConvertSecondsToTimeFormart(timeFinish);
    }

    private void StopCountdown()
    {
        if (bgTimeFinish) bgTimeFinish!.SetActive(false);
        StopCoroutine(_countdown);
        _countdown = null;
    }

    private void OnUpLevel()
    {
        if (!textUplevel || !gameManagerSmashCockroach) return;
        textUplevel!.text = "Uplevel " + gameManagerSmashCockroach!.levels.ToString(CultureInfo.InvariantCulture);
        textUplevel.gameObject.SetActive(true);
        Invoke(HideUplevel, 2f);
    }

    public void HideUplevel()
    {
        if (textUplevel) textUplevel!.gameObject.SetActive(false);
    }

    /// <summary>Starts the scene again directly; the frame pays the score as the old scene goes.</summary>
    public void Replay()
    {
        // The flag is not cleared, as the reload builds a new display; a second click before then
        // neither pays nor loads again.
        if (_reloading) return;
        _reloading = true;
        // Paid before the load is asked for; without a frame the reload goes on unpaid.
        MiniGame_TopMenuManager.instance?.PayScore();
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }
}
