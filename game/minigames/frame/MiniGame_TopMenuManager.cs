using System.Globalization;

namespace CakeGame;

/// <summary>
/// The frame every mini-game scene carries: hearts, the coin counter with the running score, the
/// energy bar with its level icon and gift flashes, pause and sound, and the end flow after
/// <see cref="EventID.OnGameOver"/> up to the end panel. Games post their numbers to it; it decides when
/// hearts or levels end the run, and pays the score into the coins exactly once, whichever way the
/// scene is left.
/// </summary>
public partial class MiniGame_TopMenuManager : Component
{
    public static MiniGame_TopMenuManager? instance => ManagerSlots.Get<MiniGame_TopMenuManager>();

    public const string MuteSprite = "UI/Minigames/mute";
    public const string UnmuteSprite = "UI/Minigames/unmute";
    public const string FlamePath = "Prefabs/Magic_fire_pro_blue";
    public const string GiftMaterial = "Materials/SkeletonGraphic_EffectGift";
    public const string TextXFont = "Fonts/font/SigmarOne-Regular";
    public const string PauseFont = "Fonts/font/UTM Showcard";

    public Button? btReplay, btHome, btShare, btSocial;
    public Text? textCoin, textDiamond;
    public int scoreTotal;
    public Image?[] heart = new Image?[MiniGameRules.HeartIcons];
    public Text? textX;
    public int amountOfHeart = 4;
    public int levels;
    public int levelPerEnergy = 5;
    public Image? valueOfEnergyBar;
    public GameObject? effectEnergyBar;
    public float minXEffectEnergyBar = -290f, maxXEffectEnergyBar = 290f;
    public float f, f2;
    public Text? textNextLevelToGift;
    public Color[] colorForTextNextLevelToGift = Array.Empty<Color>();
    public Image? iconLevel;
    public Sprite?[] spriteLevelIcons = new Sprite?[3];
    public GameObject? effectChangeIconLevel;
    public SkeletonGraphic? effectGif;
    public GameObject? scoresCatchEgg, scoresChickenFinding, scoresSmashCockroach, scoreCutCake, scoresChickenJump;
    public GameObject? popupPause;
    public UiStateAnimator? animSetting;
    public bool pause;
    public Image? sound;
    public Sprite? sp_mute, sp_unMute;
    public bool mute;
    public GameObject? popupGameover;
    public bool gameOver;
    public GameObject? bgCoinDiamond;
    public string textAskGoHome = "do you want go home ?";

    /// <summary>Whether the run's end was posted in this scene (by anyone); later posts are ignored.</summary>
    public bool isGameOverPosted { get; private set; }
    /// <summary>Whether the score has been paid into the coins.</summary>
    public bool isScorePaid { get; private set; }

    private PauseHold? _pauseHold;
    private StateGame _stateBeforePause = StateGame.Playing;
    private bool _endScreenOpened, _replayed, _goingHome;
    private PopupAsk? _ask;

    protected override void Awake()
    {
        var other = instance;
        if (other is not null && !ReferenceEquals(other, this))
        {
            Destroy(gameObject);
            return;
        }
        ManagerSlots.Set<MiniGame_TopMenuManager>(this);
        // The rows the hearts can show are made with the scene, not in the frame of the first heart lost.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MiniGameRules).TypeHandle);
    }

    protected override void Start()
    {
        var gm = Gamemanager.instance;
        if (gm is not null && !gm.isPlayingMinigame) EnterWithoutHub(gm);
        CountText.Prepare();
        PrepareGiftNotices();
        // The callbacks a level-up hands out are made with the scene: a level-up in play makes no delegate.
        _shrinkLevelChange = ShrinkLevelChange;
        _postGameOver = PostGameOver;
        _playGiftSound = PlayGiftSound;
        _onGiftFlashComplete = OnGiftFlashComplete;

        this.RegisterListener(EventID.OnUpdateScoresMiniGame, OnUpdateScoresMiniGame);
        this.RegisterListener(EventID.OnUpdateHeartMiniGame, OnUpdateHeartMiniGame);
        this.RegisterListener(EventID.OnUpdateEnergyBar, OnUpdateEnergyBar);
        this.RegisterListener(EventID.OnUpdateLifes, OnUpdateLifes);
        this.RegisterListener(EventID.OnGameOver, OnGameOver);
        this.RegisterListener(EventID.OnShowUIEndMinigame, OnShowUIEndMinigame);

        Bind(btReplay, Replay);
        Bind(btHome, BackHome);
        Bind(btShare, ShareFace);
        Bind(btSocial, ShareSocial);
        if (sound && sound!.GetComponent<Button>() is { } sb) sb.onClick.AddListener(Sound);

        var type = gm is not null ? gm.typeMinigame : TypeMinigame.SmashCockroach;
        foreach (var (t, panel) in CounterPanels()) if (panel) panel!.SetActive(t == type);

        if (gm is not null)
        {
            if (textCoin) textCoin!.text = Num(gm.coins);
            if (textDiamond) textDiamond!.text = Num(gm.diamond);
        }
        // The coins count up with every score in play: their digits are made now, behind the curtain.
        if (textCoin) textCoin!.PrepareCharacters(CountText.Digits);
        // The gift flash's rig is built now, not mid-play when its level is first reached.
        if (effectGif) { _ = effectGif!.rectTransform; effectGif.Initialize(); }
        if (effectChangeIconLevel) effectChangeIconLevel!.transform.localScale = Vector3.Zero;
        StylePausePopup();
        SetSoundButton();
        if (textNextLevelToGift) textNextLevelToGift!.fontSize = 40;
        if (popupGameover) popupGameover!.SetActive(gm is not null && gm.isPlayingMinigame);
        if (textX)
        {
            textX!.rectTransform.sizeDelta = new Vector2(120, 100);
            MiniGameArt.UseFont(textX, TextXFont);
            textX.color = Color.White;
            var outline = textX.GetComponent<Outline>() ?? textX.gameObject.AddComponent<Outline>();
            outline.effectColor = new Color(1f, 0f, 1f, 1f);
        }
    }

    // A scene loaded straight (a capture, a test) still knows which game it runs.
    private void EnterWithoutHub(Gamemanager gm)
    {
        var scene = SceneManager.GetActiveScene().name;
        var type = MinigameTable.All.FirstOrDefault(r => r.scene == scene)?.type ?? gm.typeMinigame;
        Debug.Log($"Mini-game '{scene}' entered without the hub: playing {type}");
        gm.typeMinigame = type;
        gm.isPlayingMinigame = true;
    }

    protected override void OnDestroy()
    {
        // Leaving the scene (replay, home, the game's own reload, closing the window) pays once.
        PayScore();
        _pauseHold?.Release();
        ManagerSlots.Release(this);
    }

    /// <summary>Adds the run's score to the coins (stored and flushed) once; a negative score pays nothing.</summary>
    public void PayScore()
    {
        if (isScorePaid) return;
        isScorePaid = true;
        var gm = Gamemanager.instance;
        if (gm is null)
        {
            Debug.LogWarning($"Mini-game score {scoreTotal} not paid: no game manager");
            return;
        }
        int pay = MiniGameRules.Payment(scoreTotal);
        if (pay > 0) gm.UpdateCoin(pay);
    }

    private IEnumerable<(TypeMinigame, GameObject?)> CounterPanels()
    {
        yield return (TypeMinigame.CatchEgg, scoresCatchEgg);
        yield return (TypeMinigame.ChickenFinding, scoresChickenFinding);
        yield return (TypeMinigame.SmashCockroach, scoresSmashCockroach);
        yield return (TypeMinigame.CutCake, scoreCutCake);
        yield return (TypeMinigame.ChickenJump, scoresChickenJump);
    }

    private void StylePausePopup()
    {
        if (!popupPause) return;
        if (popupPause!.GetComponent<Image>() is { } img) img.color = new Color(0f, 0f, 0f, 0.5f);
        if (popupPause.transform.childCount == 0) return;
        var first = popupPause.transform.GetChild(0).gameObject;
        var b = first.GetComponent<Button>() ?? first.AddComponent<Button>();
        b.onClick.AddListener(Resume);
        if (first.GetComponentInChildren<Text>() is { } t)
        {
            t.color = new Color(0xEC, 0xFE, 0xFF);
            var o = t.GetComponent<Outline>() ?? t.gameObject.AddComponent<Outline>();
            o.effectColor = new Color(0x9D, 0x9D, 0xFF);
            o.effectDistance = new Vector2(-3, 3);
            MiniGameArt.UseFont(t, PauseFont);
        }
    }

    private void SetSoundButton()
    {
        sp_mute ??= MiniGameArt.Sprite(MuteSprite);
        sp_unMute ??= MiniGameArt.Sprite(UnmuteSprite);
        mute = !SoundManager.IsSoundOn;
        if (sound) sound!.sprite = mute ? sp_mute : sp_unMute;
    }

    // ------------------------------------------------------------------ the games' numbers
    private void OnUpdateScoresMiniGame(object? p)
    {
        if (p is not int total) { Debug.LogWarning($"OnUpdateScoresMiniGame without a score ({p ?? "null"})"); return; }
        scoreTotal = total;
        if (textCoin && Gamemanager.instance is { } gm) textCoin!.text = Num((long)gm.coins + total);
    }

    private void OnUpdateHeartMiniGame(object? p)
    {
        if (p is not int d) { Debug.LogWarning($"OnUpdateHeartMiniGame without a change ({p ?? "null"})"); return; }
        // A change of nothing is no news: no sound, and no second end from an empty row.
        if (d == 0) return;
        if (d > 0) PopupSound.Play(static s => s.haveANewLife);
        else PopupSound.Play(static s => s.loseALife);
        amountOfHeart += d;
        ShowHearts(amountOfHeart);
    }

    private void OnUpdateLifes(object? _)
    {
        var game = GameManagerSmashCockroach.instance;
        if (game is null) { Debug.LogWarning("OnUpdateLifes with no smash game in the scene"); return; }
        amountOfHeart = game.lifes;
        ShowHearts(amountOfHeart);
    }

    /// <summary>Shows <paramref name="n"/> hearts; an empty row ends the run.</summary>
    public void ShowHearts(int n)
    {
        var (icons, x) = MiniGameRules.HeartDisplay(n);
        if (textX) textX!.enabled = x is not null;
        if (x is not null && textX) textX!.text = x;
        if (icons is null) return;
        for (int i = 0; i < heart.Length && i < icons.Count; i++)
            if (heart[i]) heart[i]!.enabled = icons[i];
        if (n == 0) PostGameOver();
    }

    private void OnUpdateEnergyBar(object? p)
    {
        if (p is not int level) { Debug.LogWarning($"OnUpdateEnergyBar without a level ({p ?? "null"})"); return; }
        int per = Math.Max(1, levelPerEnergy);
        levels = Math.Max(levels, level);

        if (iconLevel)
        {
            var icon = spriteLevelIcons.ElementAtOrDefault(MiniGameRules.LevelIconIndex(levels));
            if (icon is not null) iconLevel!.sprite = icon;
        }
        if ((levels == 10 || levels == 15) && effectChangeIconLevel)
        {
            var t = effectChangeIconLevel!.transform;
            DOTween.Kill(t);
            t.DOScale(0.52f, 0.25f).SetEase(Ease.OutBack).OnComplete(_shrinkLevelChange ??= ShrinkLevelChange).Forget();
        }
        if (textNextLevelToGift)
        {
            textNextLevelToGift!.text = CountText.Of(MiniGameRules.NextGiftLevel(level, per));
            int idx = level / per;
            if (idx >= 0 && idx < colorForTextNextLevelToGift.Length) textNextLevelToGift.color = colorForTextNextLevelToGift[idx];
        }
        float r = MiniGameRules.BarFill(level, per);
        MoveBar(r, 0f, 1.5f);

        if (MiniGameRules.IsGiftLevel(level, per)) GiftFlash();
        if (levels == MiniGameRules.WinLevel) Invoke(_postGameOver ??= PostGameOver, 1f);
    }

    // Made in Start; a level-up before Start (a test posting early) makes them then.
    private Action? _shrinkLevelChange, _postGameOver, _playGiftSound;
    private Action<string>? _onGiftFlashComplete;

    private void ShrinkLevelChange()
    {
        if (effectChangeIconLevel) effectChangeIconLevel!.transform.DOScale(0f, 2f).SetEase(Ease.InBack).Forget();
    }

    /// <summary>Progress inside the current level: <paramref name="numberCheck"/> of <paramref name="valueCheckLevel"/>.</summary>
    public void UpdateEnergyBarValue(int numberCheck, int valueCheckLevel)
    {
        int per = Math.Max(1, levelPerEnergy);
        float q = valueCheckLevel <= 0 ? 0f : (float)numberCheck / valueCheckLevel;
        f = q / per;
        f2 = q * (maxXEffectEnergyBar - minXEffectEnergyBar) / 5f;
        MoveBar(MiniGameRules.BarFill(levels, per), f, 0.5f, f2);
    }

    private void MoveBar(float start, float extra, float seconds, float flameExtra = float.NaN)
    {
        if (valueOfEnergyBar)
        {
            DOTween.Kill(valueOfEnergyBar!);
            valueOfEnergyBar!.DOFillAmount(start + extra, seconds).SetTarget(valueOfEnergyBar).Forget();
        }
        ShowFlame();
        if (effectEnergyBar && effectEnergyBar!.GetComponent<RectTransform>() is { } rt)
        {
            float x = minXEffectEnergyBar + (maxXEffectEnergyBar - minXEffectEnergyBar) * start + (float.IsNaN(flameExtra) ? 0f : flameExtra);
            DOTween.Kill(rt);
            rt.DOAnchorPosX(x, seconds).SetTarget(rt).Forget();
        }
    }

    private void ShowFlame()
    {
        if (!effectEnergyBar) return;
        effectEnergyBar!.SetActive(true);
        if (effectEnergyBar.transform.childCount > 0) return;
        if (effectEnergyBar.GetComponent<SkeletonGraphic>() is { } own) own.enabled = false;
        var flame = Instantiate(Prefab.At(FlamePath), effectEnergyBar.transform);
        flame.transform.localPosition = Vector3.Zero;
        flame.transform.localScale = Vector3.One;
    }

    private void GiftFlash()
    {
        if (!effectGif) return;
        effectGif!.gameObject.SetActive(true);
        var state = effectGif.AnimationState;
        if (state is null) { effectGif.gameObject.SetActive(false); return; }
        state.ClearTrack(0);
        _onGiftFlashComplete ??= OnGiftFlashComplete;
        state.Completed -= _onGiftFlashComplete;
        state.Completed += _onGiftFlashComplete;
        state.Play(0, "animation", false);
        Invoke(_playGiftSound ??= PlayGiftSound, 1f);
    }

    private void PlayGiftSound() => PopupSound.Play(static s => s.showAnimGifbox);

    private void OnGiftFlashComplete(string animationName)
    {
        if (animationName == "animation" && effectGif) effectGif!.gameObject.SetActive(false);
    }

    /// <summary>Floating "+amount" at a world position, rising and fading over 5 s.</summary>
    public void InsTextScoreAdd(Vector3 position, int amount)
    {
        if (Gamemanager.instance is { } gm) gm.AddTextScoreEffect(amount, position, 5f);
    }

    // ------------------------------------------------------------------ the end
    /// <summary>Posts the run's end once per scene; the frame, the overlay and the counters then see one end.</summary>
    public void PostGameOver()
    {
        if (isGameOverPosted) return;
        this.PostEvent(EventID.OnGameOver);
    }

    private void OnGameOver(object? _)
    {
        if (isGameOverPosted) return;
        isGameOverPosted = true;
        CancelInvoke(PostGameOver);
        if (effectEnergyBar && effectEnergyBar!.transform.parent is { } holder) holder.gameObject.SetActive(false);
    }

    private void OnShowUIEndMinigame(object? _)
    {
        if (_endScreenOpened) return;
        _endScreenOpened = true;
        if (pause) Resume();
        var gm = Gamemanager.instance;
        if (bgCoinDiamond) bgCoinDiamond!.SetActive(false);
        if (gm is not null) gm.stateGame = StateGame.GameOver;
        var own = RectTransform.Of(gameObject);
        own.offsetMin = new Vector2(-5, -5);
        own.offsetMax = new Vector2(5, 5);
        if (animSetting) animSetting!.gameObject.SetActive(false);
        if (valueOfEnergyBar && valueOfEnergyBar!.transform.parent is { } bar) bar.gameObject.SetActive(false);
        if (heart.FirstOrDefault() is { } h && h && h.transform.parent?.parent is { } hearts) hearts.gameObject.SetActive(false);
        // The game's own speeds end with the run: the end screen plays at 1.
        SceneTimeScale.Current.ReleaseAll();
        Time.timeScale = 1f;

        WriteCounts();
        // Asked for while the panel slides in and the flare burns to the first bag.
        if (levels >= MiniGameRewards.FirstGiftLevel)
            foreach (var gift in itemGifts)
                if (gift) gift.AskForIcons();
        if (popupGameover)
        {
            if (popupGameover!.GetComponent<Image>() is { } pimg) pimg.enabled = false;
            var rt = popupGameover.GetComponent<RectTransform>();
            if (rt is not null) rt.DOAnchorPosX(0f, 0.95f).SetEase(Ease.OutBack).SetTarget(rt).OnComplete(FinishShowGameOver).Forget();
            else FinishShowGameOver();
        }
        else FinishShowGameOver();
        if (GetComponent<Image>() is { } dim)
        {
            dim.enabled = true;
            dim.color = new Color(0f, 0f, 0f, 0f);
            dim.raycastTarget = true;
            dim.DOFade(0.7f, 2f).SetEase(Ease.OutCubic).Forget();
        }
        gameOver = true;
        if (popupGameover) popupGameover!.SetActive(true);
        Log("_lv_" + Num(levels));
    }

    // ------------------------------------------------------------------ buttons
    public void Replay()
    {
        if (_replayed || _goingHome) return;
        _replayed = true;
        PayScore();
        PopupLinks.Current.LoadScene(SceneManager.GetActiveScene().name);
        Time.timeScale = 1f;
        if (Gamemanager.instance is { } gm) gm.isRePlayMinigame = true;
        PopupSound.Play(s => s.click);
        PopupLinks.Current.showInterstitialAd("show_ads_replay_minigame_" + TypeName);
        Log("_btn_replay");
    }

    public void BackHome() => AskGoHome();
    public void Home() => AskGoHome();

    private void AskGoHome()
    {
        // One question at a time: a second press while it is up asks nothing more.
        if (_replayed || _goingHome || (_ask is not null && _ask && !_ask.isClosing)) return;
        PopupSound.Play(s => s.click);
        var pm = PopupManager.instance;
        var ask = _ask = pm?.OnShowPopupAsk(ActionPopupAsk.GoHome, textAskGoHome);
        if (ask is null)
        {
            Debug.LogWarning("No ask popup for going home; going home at once");
            ConfirmGoHome();
            PopupLinks.Current.LoadScene(MyConstant.sceneMainMenu);
            return;
        }
        // Heard before the popup's own answer, which starts the load.
        ask.btYes?.onClick.AddListener(ConfirmGoHome);
    }

    private void ConfirmGoHome()
    {
        if (_goingHome) return;
        _goingHome = true;
        PayScore();
        // The loader runs on game time: a paused game must not hold it up.
        _pauseHold?.Release();
    }

    public void ShareFace()
    {
        Share();
        Log("_btn_shareFace");
    }

    public void ShareSocial()
    {
        Share();
        Log("_btn_social");
    }

    private static void Share()
    {
        var share = SocialShare_Manager.instance;
        if (share is not null) share.ShareURL(share.m_shareURL);
        else Debug.LogWarning("No share manager: nothing shared");
        PopupSound.Play(s => s.click);
    }

    public void Sound()
    {
        if (mute) UnMute(); else Mute();
        PopupSound.Play(s => s.click);
    }

    public void Mute()
    {
        mute = true;
        if (sound) sound!.sprite = sp_mute;
        PlayerPrefs.SetInt(MyConstant.keySound, 0);
        if (ManagerSlots.Get<SoundManager>() is { } sm && sm.bgSound) sm.bgSound.Pause();
    }

    public void UnMute()
    {
        mute = false;
        if (sound) sound!.sprite = sp_unMute;
        PlayerPrefs.SetInt(MyConstant.keySound, 1);
        if (ManagerSlots.Get<SoundManager>() is { } sm && sm.bgSound) sm.bgSound.Play();
    }

    public void PauseOrResume()
    {
        if (gameOver) return;
        if (pause) Resume(); else Pause();
    }

    /// <summary>Stops the game's time with the engine's pause hold and remembers the state it paused.</summary>
    public void Pause()
    {
        if (gameOver || pause) return;
        var gm = Gamemanager.instance;
        if (gm is not null)
        {
            _stateBeforePause = gm.stateGame;
            gm.stateGame = StateGame.Pause;
        }
        if (popupPause) popupPause!.SetActive(true);
        pause = true;
        if (_pauseHold is not { isHeld: true }) _pauseHold = GameRuntime.Current.Time.HoldPause();
        if (animSetting) animSetting!.Play(UiStateAnimator.PauseState);
        PopupSound.Play(s => s.clickPauseClip);
    }

    /// <summary>Gives the time back (the game's own scale comes back with it) and the state it paused.</summary>
    public void Resume()
    {
        if (!pause) return;
        var gm = Gamemanager.instance;
        if (gm is not null && gm.stateGame == StateGame.Pause) gm.stateGame = _stateBeforePause;
        pause = false;
        _pauseHold?.Release();
        if (animSetting) animSetting!.Play(UiStateAnimator.ResumeState);
        if (popupPause) popupPause!.SetActive(false);
        PopupSound.Play(s => s.openPopupNormal);
    }

    // ------------------------------------------------------------------ helpers
    private static string TypeName => (Gamemanager.instance is { } gm ? gm.typeMinigame : TypeMinigame.SmashCockroach).ToString();

    private static void Log(string suffix) => PopupLinks.Current.logEvent("minigame_" + TypeName + suffix);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Bind(Button? b, Action a)
    {
        if (b) b!.onClick.AddListener(a);
    }
}
