namespace CakeGame;

/// <summary>
/// The win or lose overlay after a mini-game run ends: the dimmer, the win animations "1" then "2" or
/// the lose animation, the skip buttons, and the hand-over to the end panel
/// (<see cref="EventID.OnShowUIEndMinigame"/>) exactly once, whether the wait or a skip press comes first.
/// </summary>
public sealed class GameOverMenu : Component
{
    public Image? bg;
    public SkeletonGraphic? animLose, animWin;
    public string win1 = "1", win2 = "2";
    public string lose = "lose";
    public float timeDelay = 2f;
    public bool isShowUIEndGame;
    public Button? btSkipLose, btSkipWin;
    public int levels;

    /// <summary>Where the pick of the win sound comes from (tests seed it).</summary>
    public Random random = Random.Shared;

    private bool _started, _handedOver;
    // Made with the scene: the end comes in play.
    private Action? _handOver, _showSkip, _gameOverSound;
    private readonly Func<SoundManager, AudioClip?> _endPanelSound = s => s.showUIScoreFinishMakeCake,
        _loseSound = s => s.loseMinigame, _gameOverAnimSound = s => s.gameOverAnimClip;

    protected override void Start()
    {
        _handOver = ShowUIEndGame;
        _showSkip = ShowButtonSkip;
        _gameOverSound = PlayGameOverSound;
        this.RegisterListener(EventID.OnGameOver, _ => OnGameOver());
        this.RegisterListener(EventID.OnUpdateEnergyBar, p => { if (p is int l) levels = l; });
        if (btSkipLose) btSkipLose!.onClick.AddListener(_handOver);
        if (btSkipWin) btSkipWin!.onClick.AddListener(_handOver);
        PrepareSkipLabel(btSkipLose);
        PrepareSkipLabel(btSkipWin);
    }

    // The label's glyphs are made behind the curtain rather than on the frame the button first shows.
    private static void PrepareSkipLabel(Button? b)
    {
        if (b && b!.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.PrepareGlyphs(label.text);
    }

    /// <summary>Starts the overlay once per scene, however many times the end is posted.</summary>
    public void OnGameOver()
    {
        if (_started) return;
        _started = true;
        if (levels >= MiniGameRules.WinLevel)
        {
            ShowWin();
            var sm = ManagerSlots.Get<SoundManager>();
            if (sm is not null && sm.winMinigames.Length > 0) sm.PlayAudioClip(sm.winMinigames[random.Next(sm.winMinigames.Length)]);
        }
        else
        {
            ShowLose();
            PopupSound.Play(_loseSound);
            Invoke(_gameOverSound ?? PlayGameOverSound, 2f);
        }
    }

    private void PlayGameOverSound() => PopupSound.Play(_gameOverAnimSound);

    public void ShowWin()
    {
        Dim();
        if (!Play(animWin, win1)) ShowButtonSkip();
    }

    public void ShowLose()
    {
        Dim();
        Play(animLose, lose);
        Invoke(_showSkip ?? ShowButtonSkip, 2f);
    }

    private void Dim()
    {
        if (!bg) return;
        bg!.gameObject.SetActive(true);
        bg.raycastTarget = true;
        bg.DOFade(0.8f, 0.25f).Forget();
    }

    private bool Play(SkeletonGraphic? anim, string animation)
    {
        if (!anim) return false;
        anim!.gameObject.SetActive(true);
        var state = anim.AnimationState;
        if (state is null) return false;
        state.Completed -= AnimationCompleteListener;
        state.Completed += AnimationCompleteListener;
        state.ClearTrack(0);
        if (state.Play(0, animation, false)) return true;
        Debug.LogWarning($"Overlay rig '{anim.dataPath}' has no animation '{animation}'");
        return false;
    }

    private void AnimationCompleteListener(string animationName)
    {
        if (animationName == win1 && animWin && animWin!.AnimationState is { } s)
        {
            s.ClearTrack(0);
            if (!s.Play(0, win2, false)) ShowButtonSkip();
        }
        else if (animationName == win2) ShowButtonSkip();
    }

    /// <summary>Shows the skip buttons and schedules the hand-over, once.</summary>
    public void ShowButtonSkip()
    {
        if (isShowUIEndGame) return;
        isShowUIEndGame = true;
        Invoke(_handOver ?? ShowUIEndGame, timeDelay);
        ShowSkip(btSkipLose);
        ShowSkip(btSkipWin);

        static void ShowSkip(Button? b)
        {
            if (!b) return;
            b!.gameObject.SetActive(true);
            if (b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(false);
        }
    }

    /// <summary>Hands over to the end panel once: a skip press cancels the pending call.</summary>
    public void ShowUIEndGame()
    {
        if (_handedOver) return;
        _handedOver = true;
        CancelInvoke(_handOver ?? ShowUIEndGame);
        this.PostEvent(EventID.OnShowUIEndMinigame);
        PopupSound.Play(_endPanelSound);
        gameObject.SetActive(false);
    }
}
