namespace CakeGame;

/// <summary>
/// The finger's probe: a small trigger that follows a press begun on the world and parks far away on
/// release. A press on an egg, or a held press sliding onto one, picks it. It keeps the health and the
/// score and posts them to the frame.
/// </summary>
public sealed class EggClick : Component, ITriggerEnter2D
{
    public static EggClick? instance => ManagerSlots.Get<EggClick>();

    public static readonly Vector3 Parked = new(500, 500, 0);
    public const float LabelRise = 160f, LabelScale = 3f;

    public int curhealth = 4;
    public int maxhealth = 4;
    public GameObject? Vic;
    public int ScoreTrue = 1, ScoreFalse = -1;
    public int score;
    public RectTransform? ParentCanvas;
    public string ScorePrefab = ChickFindingScene.ScoreLabelPath;
    public GameObject? eggParent;
    public bool clickFail;

    private bool _pressOnWorld;
    private static readonly WaitForSeconds s_run = new(1.5f), s_label = new(0.8f), s_next = new(1f),
        s_soundOpen = new(0.95f), s_soundFail = new(0.15f), s_burst = new(1.2f);

    protected override void Awake()
    {
        if (!ManagerSlots.Claim(this)) return;
    }

    protected override void OnDestroy()
    {
        ManagerSlots.Release(this);
    }

    protected override void Start()
    {
        eggParent = GameObject.Find("Egg");
        curhealth = maxhealth;
        (ScoreTrue, ScoreFalse) = ChickFindingRules.Points(1);
        transform.position = Parked;
        MakeSpares();
    }

    // A right pick shows a score label and a burst: they are made with the scene and used again.
    public const int SpareLabels = 2;
    private readonly Stack<Text> _spareLabels = new(SpareLabels);
    private Vector3 _labelScale = Vector3.One;
    private GameObject? _burst;
    private float _burstLife;
    private Action? _hideBurst;

    private void MakeSpares()
    {
        if (ParentCanvas && Prefab.Exists(ScorePrefab))
            for (int i = 0; i < SpareLabels; i++)
                if (MakeLabel() is { } t) { t.gameObject.SetActive(false); _spareLabels.Push(t); }
        if (!Prefab.Exists(ChickFindingScene.TapEffectPath)) return;
        _burst = Instantiate(Prefab.At(ChickFindingScene.TapEffectPath));
        _burst.SetActive(false);
        // The kept burst is hidden when its life is over instead of destroyed.
        if (_burst.GetComponent<SelfDestruct>() is { } sd) { _burstLife = sd.selfdestruct_in; sd.selfdestruct_in = 0f; }
        _hideBurst = HideBurst;
    }

    private Text? MakeLabel()
    {
        var go = Instantiate(Prefab.At(ScorePrefab), ParentCanvas!.transform);
        _labelScale = go.transform.localScale;
        if (go.GetComponent<Text>() is { } text) return text;
        Debug.LogWarning($"Chick Finding: the score label template '{ScorePrefab}' has no text; no label is shown");
        Destroy(go);
        return null;
    }

    private void PutBack(Text label)
    {
        if (!label) return;
        DOTween.Kill(label.transform);
        label.gameObject.SetActive(false);
        _spareLabels.Push(label);
    }

    private void ShowBurst(Vector3 at)
    {
        if (_burst && !_burst!.activeSelf && _hideBurst is not null)
        {
            _burst.SetActive(true);
            _burst.transform.position = at;
            if (_burst.GetComponent<TapBurst>() is { } b) b.Play();
            if (_burstLife > 0f) Invoke(_hideBurst, _burstLife);
            return;
        }
        // One already showing (two right picks within its second): a new one, as it always was.
        var burst = Instantiate(Prefab.At(ChickFindingScene.TapEffectPath));
        burst.transform.position = at;
        burst.transform.localScale = Vector3.One;
    }

    private void HideBurst()
    {
        if (_burst) _burst!.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            // UI first: a press on the frame's buttons never reaches an egg.
            _pressOnWorld = WorldPress.WorldPressedThisFrame();
            if (_pressOnWorld && WorldPress.PressedThisFrame() is { } hit) TryPick(hit);
        }
        if (_pressOnWorld && Input.GetMouseButton(0) && Camera.main is { } cam)
        {
            var m = Input.mousePosition;
            var p = cam.ScreenToWorldPoint(new Vector3(m.X, m.Y, 10f));
            transform.position = new Vector3(p.X, p.Y, 0f);
        }
        else
        {
            _pressOnWorld = false;
            transform.position = Parked;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (_pressOnWorld) TryPick(other);
    }

    /// <summary>Picks the egg of <paramref name="c"/> when it is one of the stage's, open to picks, while the stage is undecided.</summary>
    public bool TryPick(Collider2D c)
    {
        var game = ChickFindController.instance;
        if (game is null || game.Victory || !c || !c.enabled || !c.CompareTag(EggChicken.Tag)) return false;
        var egg = c.GetComponentInParent<EggChicken>();
        if (egg is null || egg.picked || !game.Eggs.Contains(egg)) return false;
        StartCoroutine(DestroyScore(egg));
        return true;
    }

    /// <summary>The pick: the egg opens, the score and hearts change, and a right pick leads on to the next stage.</summary>
    public IEnumerator<object?> DestroyScore(EggChicken egg)
    {
        var game = ChickFindController.instance!;
        egg.picked = true;
        foreach (var c in game.listEggCollider) c.enabled = false;
        StartCoroutine(OpenEgg(egg));
        bool right = egg.hasChick;
        if (right) this.PostEvent(EventID.OnClickEggHaveChicken);
        egg.Play(right ? "run1" : "run2");
        yield return s_run;

        egg.Play(right ? "idle1" : "idle2", true);
        // Eggs already opened stay shut, so a wrong egg never costs a second heart.
        if (!game.Victory) foreach (var e in game.Eggs) e.colliderEnabled = !e.picked;
        var label = Label(egg.transform.position);

        if (right)
        {
            game.Decided();
            game.ShowEffectWhenClickRightEgg();
            score += ScoreTrue;
            this.PostEvent(EventID.OnUpdateScoresMiniGame, score);
            this.PostEvent(EventID.OnUpdateEnergyBar, game.lvCount + 1);
            if (ScoreTrue > 0 && label)
            {
                label!.text = "+" + ScoreTrue.ToString(System.Globalization.CultureInfo.InvariantCulture);
                label.gameObject.SetActive(true);
                label.rectTransform.DOAnchorPosY(label.rectTransform.anchoredPosition.Y + LabelRise, 1f).SetEase(Ease.OutSine).Forget();
                label.transform.DOScale(LabelScale, 1f).SetEase(Ease.OutSine).Forget();
            }
            if (ChickFindingRules.GivesHeart(game.lvCount))
            {
                curhealth++;
                this.PostEvent(EventID.OnUpdateHeartMiniGame, 1);
            }
        }
        else
        {
            curhealth--;
            this.PostEvent(EventID.OnUpdateHeartMiniGame, -1);
            if (curhealth <= 0)
            {
                curhealth = 0;
                ShowFail();
                game.Decided();
            }
            score += ScoreFalse;
            this.PostEvent(EventID.OnUpdateScoresMiniGame, score);
        }
        if (eggParent) foreach (var e in game.Eggs) if (e) e.transform.SetParent(eggParent!.transform, true);

        yield return s_label;
        if (label) PutBack(label!);
        if (!right) yield break;
        yield return s_next;
        game.NextLv();
    }

    private void ShowFail()
    {
        if (!Vic) return;
        if (Vic!.GetComponent<RectTransform>() is { } rt) { DOTween.Kill(rt); rt.DOAnchorPosY(100f, 2f).SetTarget(rt).Forget(); }
        if (Vic.transform.childCount > 0 && Vic.transform.GetChild(0).gameObject.GetComponent<Text>() is { } t) t.text = "Fail";
    }

    /// <summary>The banner goes back below the screen for a new stage.</summary>
    public void HideBanner()
    {
        if (Vic && Vic!.GetComponent<RectTransform>() is { } rt) { DOTween.Kill(rt); rt.DOAnchorPosY(-700f, 1f).SetTarget(rt).Forget(); }
    }

    // A score label over the egg, hidden until a right pick shows it.
    private Text? Label(Vector3 world)
    {
        if (!ParentCanvas || Camera.main is not { } cam) return null;
        Text? text = null;
        while (text is null && _spareLabels.TryPop(out var spare)) if (spare) text = spare;
        if (text is not null) text.transform.localScale = _labelScale;
        else text = MakeLabel();
        if (text is null) return null;
        var go = text.gameObject;
        var screen = cam.WorldToScreenPoint(world);
        var canvas = ParentCanvas!.GetComponentInParent<Canvas>();
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(ParentCanvas, new Vector2(screen.X, screen.Y), canvas?.worldCamera, out var local))
            go.GetComponent<RectTransform>()!.anchoredPosition = local;
        go.SetActive(false);
        return text;
    }

    public IEnumerator<object?> OpenEgg(EggChicken egg)
    {
        bool right = egg.hasChick;
        StartCoroutine(right ? SoundOpenRight() : SoundOpenFail());
        yield return s_burst;
        if (right)
        {
            ShowBurst(egg.transform.position + new Vector3(0, 1f, -1f));
            clickFail = false;
        }
        else
        {
            clickFail = true;
            Invoke(PlaySoundChickenAfterClickFail, 2f);
        }
    }

    public IEnumerator<object?> SoundOpenRight()
    {
        PopupSound.Play(static s => s.eggOpenNormal);
        yield return s_soundOpen;
        ChickFindController.instance?.PlayOne(static s => s.openEggClips);
    }

    public IEnumerator<object?> SoundOpenFail()
    {
        PopupSound.Play(static s => s.eggOpenNormal);
        yield return s_soundOpen;
        ChickFindController.instance?.PlayOne(static s => s.openEggClips);
        yield return s_soundFail;
        ChickFindController.instance?.PlayOne(static s => s.openEggFailClips);
    }

    public void PlaySoundChickenAfterClickFail()
    {
        if (clickFail) ChickFindController.instance?.PlayOne(static s => s.chickenShoutClips);
    }
}
