namespace CakeGame;

/// <summary>
/// Runs the first half of "MixBakingMaterial": the three small bowls come to the mixing place one by
/// one and are stirred, they are poured into the big bowl, the big bowl is stirred, right swipes throw
/// the batter into the moulds of the cake type (the game at double speed meanwhile), and an up swipe
/// sends the moulds into the oven. The camera follows each stage. The oven takes over from
/// <see cref="cakeMoldIsInOven"/> and <see cref="listCakeMolds"/>.
/// </summary>
public sealed class MixManager : Component
{
    /// <summary>Seconds of game time from the last pour to the moulds moving to the oven.</summary>
    public const float FinishDelay = 4f;
    public const float PourTimeScale = 2f;
    /// <summary>A swipe shorter than this (reference pixels on a 1080-pixel-high screen) is a jitter, not a swipe.</summary>
    public const float MinSwipeReferencePixels = 60f;

    public GameObject? toolMixBakingUI;
    public GameObject? backingBowl1, backingBowl2, backingBowl3;
    public GameObject? bakingBowlBig;
    public GameObject? barBowl1, barBowl2, barBowl3;
    public GameObject? bowl1, bowl2, bowl3, bowlBig;
    public GameObject? spoon, spoonBottom, EggWhisk, EggWhiskBottom;
    public Button? btSpoon, btEggWhisk;
    public Text? textEggWhisk;
    public Sprite? spoonSelect, spoonUnSelect, eggWhiskSelect, eggWhiskUnSelect;
    public float r = 5f;
    public bool isUseSpoon = true;
    public int indexBowlNow;
    public Transform? postionMoveToMix, postionMoveWhenFinishMix;
    public Transform? postionMoveCameraWhenFinishMix, postionMoveBigBowlWhenFinishMix;
    public Transform? posMoveToBig1, posMoveToBig2, posMoveToBig3;
    public Camera? camera;
    public Vector3 maxScaleOfBakingBowlBig;
    public GameObject? cakeMold1, cakeMold2, cakeMold3;
    public GameObject? cakeMoldSprite1, cakeMoldSprite2, cakeMoldSprite3;
    public GameObject? fishOven;
    public GameObject? cockroach;
    public int timeShowCockroach = 9;
    /// <summary>The moulds were sent into the oven; the oven lid closes only once this is set.</summary>
    public bool cakeMoldIsInOven;
    public SkeletonAnimation? effectBowlBigWhenPushBaking;
    public string animBotBayVaoBat = "botbayvaobat";
    public Vector3 scaleeffectBowlBigWhenPushBaking;
    /// <summary>The moulds in use, in mould order; the oven ejects these once cooked.</summary>
    public List<GameObject> listCakeMolds = new();
    public Vector2 touchPosWorld2D;
    public int swipeNumber;
    public bool swipeAble;
    public Vector2 firstPressPos, secondPressPos, currentSwipe;
    public bool swipeCakeMoldToOvenAble;

    /// <summary>A press was seen while swipes were read; only such a press can end in a swipe.</summary>
    private bool _pressSeen;
    private int _pressFinger = -1;
    /// <summary>This manager set the double speed of the pours and has not released it yet.</summary>
    private bool _holdsPourSpeed;
    private bool _finishScheduled;

    /// <summary>One right swipe's pour: which mould, how the big batter shrinks and fades, which drop clip.</summary>
    public readonly record struct Pour(int Mould, float Scale, float ScaleTime, int Clip, float Fade, float FadeTime, bool Last);

    private static readonly Pour[] ShortPours = { new(2, 0f, 0.95f, 0, 0f, 1f, true) };
    private static readonly Pour[] ThreeFloorPours =
    {
        new(1, 0.9f, 0.5f, 0, 0.95f, 0.5f, false),
        new(2, 0.85f, 0.85f, 1, 0.9f, 0.5f, false),
        new(3, 0f, 1.25f, 2, 0f, 0.5f, true),
    };
    private static readonly Pour[] WeddingPours =
    {
        new(2, 0.8f, 0.75f, 0, 0.8f, 0.5f, false),
        new(3, 0f, 0.95f, 1, 0f, 0.5f, true),
    };

    /// <summary>The pours of a cake type in swipe order (none for a type without moulds).</summary>
    public static IReadOnlyList<Pour> PoursOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort or TypeCake.CakeRotund => ShortPours,
        TypeCake.Cake3Floor => ThreeFloorPours,
        TypeCake.CakeWedding => WeddingPours,
        _ => Array.Empty<Pour>(),
    };

    /// <summary>The mould numbers (1 to 3) shown for a cake type; null leaves the moulds as they are.</summary>
    public static int[]? MouldsOf(TypeCake type) => type switch
    {
        TypeCake.CakeShort or TypeCake.CakeRotund => new[] { 2 },
        TypeCake.Cake3Floor => new[] { 1, 2, 3 },
        TypeCake.CakeWedding => new[] { 2, 3 },
        _ => null,
    };

    /// <summary>Camera size of the pouring view and of the oven view by screen shape.</summary>
    public static float PouringViewSize(bool ipad) => ipad ? 6.25f : 5.5f;
    public static float OvenViewSize(bool ipad) => ipad ? 10.5f : 8f;

    protected override void Start()
    {
        btEggWhisk?.onClick.AddListener(ClickEggWhisk);
        btSpoon?.onClick.AddListener(ClickSpoon);
        indexBowlNow = 1;
        ShowTextEggWhisk(false);
        if (bakingBowlBig is not null) maxScaleOfBakingBowlBig = bakingBowlBig.transform.localScale;
        if (effectBowlBigWhenPushBaking is not null && effectBowlBigWhenPushBaking)
        {
            scaleeffectBowlBigWhenPushBaking = effectBowlBigWhenPushBaking.transform.localScale;
            effectBowlBigWhenPushBaking.transform.localScale = Vector3.Zero;
            effectBowlBigWhenPushBaking.Initialize();
            if (effectBowlBigWhenPushBaking.AnimationState is { } state) state.Completed += AnimationCompleteListener;
        }
        this.RegisterListener(EventID.OnShowCockroachNearOven, OnShowCockroachNearOvenEvent);
        ShowCakeMolds();
        Invoke(MoveCameraToBowl1, 1f);
        BakingManagers.Analytics("cake_" + BakingManagers.CakeType + "_mixer_3");
    }

    protected override void OnDestroy()
    {
        // Leaving mid-pour (restart, skip) must not hand the double speed to the next scene.
        if (_holdsPourSpeed) ReleasePourSpeed();
    }

    protected override void Update()
    {
        if (BakingManagers.IsPlaying && swipeAble) Swipe();
    }

    // ------------------------------------------------------------------ camera
    private Camera? Cam => camera is not null && camera ? camera : Camera.main;

    private void CameraTo(float x, float y, float duration, Action? onArrive = null)
    {
        if (Cam is not { } c) { onArrive?.Invoke(); return; }
        // A new stage's move replaces one still running, so two moves never pull the camera both ways.
        c.transform.DOKill();
        var t = c.transform.DOMove(new Vector3(x, y, -10f), duration).SetEase(Ease.OutCubic);
        if (onArrive is not null) t.OnComplete(onArrive);
    }

    private void CameraSize(float size, float duration, Action? onArrive = null)
    {
        if (Cam is not { } c) { onArrive?.Invoke(); return; }
        DOTween.Kill(c);
        var t = c.DOOrthoSize(size, duration).SetEase(Ease.OutCubic);
        if (onArrive is not null) t.OnComplete(onArrive);
    }

    public void MoveCameraToBowl1()
    {
        var p = bowl1?.transform.position ?? Vector3.Zero;
        CameraTo(p.X, p.Y, 2f);
        CameraSize(2f, 2f, CompleteMoveCameraToBowl1);
    }

    public void CompleteMoveCameraToBowl1() => this.PostEvent(EventID.OnCompleteMoveCameraToBowl1);

    // ------------------------------------------------------------------ tools
    public void ClickSpoon()
    {
        isUseSpoon = true;
        SetButtonSprite(btSpoon, spoonSelect);
        SetButtonSprite(btEggWhisk, eggWhiskUnSelect);
        this.PostEvent(EventID.OnUseSpoon);
        ShowTextEggWhisk(false);
        BakingManagers.Play(s => s.click);
    }

    public void ClickEggWhisk()
    {
        isUseSpoon = false;
        SetButtonSprite(btEggWhisk, eggWhiskSelect);
        SetButtonSprite(btSpoon, spoonUnSelect);
        this.PostEvent(EventID.OnUseEggWhisk);
        ShowTextEggWhisk(true);
        BakingManagers.Play(s => s.click);
    }

    private static void SetButtonSprite(Button? button, Sprite? sprite)
    {
        if (button is null || !button || sprite is null) return;
        if (button.targetGraphic is Image img) img.sprite = sprite;
    }

    /// <summary>The whisk's bonus on its button, bright while the whisk is in use.</summary>
    public void ShowTextEggWhisk(bool isShow)
    {
        if (textEggWhisk is null || !textEggWhisk) return;
        var label = EggWhiskLabel(BakingManagers.EggWhisk);
        textEggWhisk.gameObject.SetActive(label is not null);
        if (label is not null) textEggWhisk.text = label;
        textEggWhisk.color = textEggWhisk.color.WithAlpha(isShow ? 1f : 0.8f);
    }

    /// <summary>The bonus text of a whisk; null for the plain whisk (the label is hidden).</summary>
    public static string? EggWhiskLabel(TypeItemTool whisk) => whisk switch
    {
        TypeItemTool.EggWhisk20 => "+20%",
        TypeItemTool.EggWhisk40 => "+40%",
        TypeItemTool.EggWhisk60 => "+60%",
        _ => null,
    };

    // ------------------------------------------------------------------ the stages
    /// <summary>The next stage, called by each bowl 2.45 s after it became full.</summary>
    public void ShowNextBowl()
    {
        indexBowlNow++;
        Debug.Log("showNextBowl: " + indexBowlNow);
        switch (indexBowlNow)
        {
            case 1:
                MoveToMix(bowl1, postionMoveToMix);
                break;
            case 2:
                MoveWhenFinishMix(bowl1, postionMoveWhenFinishMix);
                MoveToMix(bowl2, postionMoveToMix);
                SetActive(barBowl1, false);
                break;
            case 3:
                MoveWhenFinishMix(bowl2, postionMoveWhenFinishMix);
                MoveToMix(bowl3, postionMoveToMix);
                SetActive(barBowl1, false);
                SetActive(barBowl2, false);
                break;
            case 4:
                MoveCameraToBowlBig();
                HideBarBowl();
                break;
            case 5:
                MoveCameraWhenFinishMixBigBowl();
                break;
        }
        BakingManagers.Play(s => s.moveBowl);
    }

    public void MoveToMix(GameObject? obj, Transform? pos)
    {
        if (obj is null || pos is null) return;
        obj.transform.DOMove(pos.position, 2f).Forget();
    }

    public void MoveWhenFinishMix(GameObject? obj, Transform? pos)
    {
        if (obj is null || pos is null) return;
        obj.transform.DOMove(pos.position, 2.5f).Forget();
    }

    public void MoveCameraToBowlBig()
    {
        float x = bowlBig?.transform.position.X ?? 0f;
        CameraTo(x, -4.5f, 2f);
        CameraSize(3.5f, 2f);
        Invoke(SetPosToBig1, 2f);
    }

    public void SetPosToBig1()
    {
        if (posMoveToBig1 is not null)
            foreach (var b in new[] { bowl1, bowl2, bowl3 })
                if (b is not null)
                {
                    b.transform.DOKill(); // a bowl still sliding away must not slide back into view
                    b.transform.position = posMoveToBig1.position;
                }
        if (effectBowlBigWhenPushBaking is not null && effectBowlBigWhenPushBaking)
            effectBowlBigWhenPushBaking.transform.localScale = scaleeffectBowlBigWhenPushBaking;
        PlayAnim(animBotBayVaoBat);
        Debug.LogError("play botbayvaobat 1");
    }

    public void PlayAnim(string ani)
    {
        var fx = effectBowlBigWhenPushBaking;
        if (fx is not null && fx)
        {
            fx.gameObject.SetActive(true);
            fx.Initialize();
            if (fx.AnimationState is { } state)
            {
                state.ClearTracks();
                if (!state.Play(0, ani, false))
                {
                    // Without its animation the merge would never end: finish it now.
                    Debug.LogError($"Pouring effect has no animation '{ani}'");
                    FinishMergeIntoBigBowl();
                }
            }
            else FinishMergeIntoBigBowl();
        }
        else FinishMergeIntoBigBowl();
        StartCoroutine(PlaySoundPullIntoBigBowl());
        Invoke(ShowEffectBigBowlPushBaking, 0.15f);
    }

    public IEnumerator<object?> PlaySoundPullIntoBigBowl()
    {
        yield return new WaitForSeconds(0.5f);
        Complete1();
        yield return new WaitForSeconds(0.8f);
        Complete2();
        yield return new WaitForSeconds(0.75f);
        Complete3();
    }

    public void Complete1() => BakingManagers.Play(s => s.dropBakingIntoMold.ElementAtOrDefault(0));
    public void Complete2() => BakingManagers.Play(s => s.dropBakingIntoMold.ElementAtOrDefault(1));
    public void Complete3() => BakingManagers.Play(s => s.dropBakingIntoMold.ElementAtOrDefault(2));

    public void ShowEffectBigBowlPushBaking()
    {
        if (effectBowlBigWhenPushBaking is not null && effectBowlBigWhenPushBaking) effectBowlBigWhenPushBaking.sortingOrder = 4;
    }

    public void AnimationCompleteListener(string animationName)
    {
        if (animationName != animBotBayVaoBat) return;
        FinishMergeIntoBigBowl();
    }

    private bool _merged;

    private void FinishMergeIntoBigBowl()
    {
        if (_merged) return;
        _merged = true;
        if (bakingBowlBig is not null)
        {
            var p = bakingBowlBig.transform.localPosition;
            bakingBowlBig.transform.localPosition = new Vector3(p.X, p.Y, -1.1f);
        }
        if (effectBowlBigWhenPushBaking is not null && effectBowlBigWhenPushBaking) effectBowlBigWhenPushBaking.gameObject.SetActive(false);
        float x = bowlBig?.transform.position.X ?? 0f;
        CameraTo(x, -5.5f, 1f);
        CameraSize(3f, 2f);
        this.PostEvent(EventID.OnFinishAnimBotBayVaoBat);
    }

    public void MoveCameraWhenFinishMixBigBowl()
    {
        SetActive(toolMixBakingUI, false);
        float x = postionMoveCameraWhenFinishMix?.position.X ?? 0f;
        CameraTo(x, -4.5f, 2f, OnCompleteMoveCameraWhenFinishMixBigBowl);
        CameraSize(PouringViewSize(BakingManagers.IsIpadSize), 2f);
        if (bowlBig is not null && postionMoveBigBowlWhenFinishMix is not null)
        {
            var to = postionMoveBigBowlWhenFinishMix.position;
            bowlBig.transform.DOMove(new Vector3(to.X, to.Y, bowlBig.transform.position.Z), 2f).SetEase(Ease.OutCubic).Forget();
        }
    }

    public void OnCompleteMoveCameraWhenFinishMixBigBowl()
    {
        swipeAble = true;
        this.PostEvent(EventID.OnCompleteMoveCameraWhenFinishMixBigBowl);
    }

    // ------------------------------------------------------------------ moulds
    public void ShowCakeMolds()
    {
        listCakeMolds.Clear();
        var numbers = MouldsOf(BakingManagers.CakeType);
        if (numbers is null) return;
        for (int k = 1; k <= 3; k++)
        {
            var mould = MouldObject(k);
            if (mould is null) continue;
            bool used = numbers.Contains(k);
            mould.SetActive(used);
            if (used) listCakeMolds.Add(mould);
        }
    }

    private GameObject? MouldObject(int k) => k switch { 1 => cakeMold1, 2 => cakeMold2, 3 => cakeMold3, _ => null };
    private GameObject? BlobObject(int k) => k switch { 1 => cakeMoldSprite1, 2 => cakeMoldSprite2, 3 => cakeMoldSprite3, _ => null };

    // ------------------------------------------------------------------ swipes
    /// <summary>What a swipe from <paramref name="delta"/> means: within ±0.5 of an axis once normalised,
    /// and at least <paramref name="minLength"/> long; anything else (a tap, a jitter, a diagonal) is none.</summary>
    public static SwipeDirection ClassifySwipe(Vector2 delta, float minLength)
    {
        float len = delta.Length();
        if (!(len >= minLength) || !(len > 0)) return SwipeDirection.None;
        var n = delta / len;
        if (n.Y > 0 && n.X > -0.5f && n.X < 0.5f) return SwipeDirection.Up;
        if (n.Y < 0 && n.X > -0.5f && n.X < 0.5f) return SwipeDirection.Down;
        if (n.X < 0 && n.Y > -0.5f && n.Y < 0.5f) return SwipeDirection.Left;
        if (n.X > 0 && n.Y > -0.5f && n.Y < 0.5f) return SwipeDirection.Right;
        return SwipeDirection.None;
    }

    private static float MinSwipeLength => MinSwipeReferencePixels * Math.Max(1, Screen.height) / 1080f;

    /// <summary>Reads the first touch: its press is remembered, its release judged.</summary>
    public void Swipe()
    {
        if (Input.touchCount == 0) return;
        var t = Input.GetTouch(0);
        switch (t.phase)
        {
            case TouchPhase.Began:
                firstPressPos = t.position;
                _pressSeen = true;
                _pressFinger = t.fingerId;
                break;
            case TouchPhase.Ended:
                // A release whose press came before swipes were read (or belongs to another finger) is no swipe.
                if (!_pressSeen || t.fingerId != _pressFinger) { _pressSeen = false; return; }
                _pressSeen = false;
                secondPressPos = t.position;
                OnSwipe(secondPressPos - firstPressPos);
                break;
            case TouchPhase.Canceled:
                _pressSeen = false;
                break;
        }
    }

    /// <summary>The same gestures from the primary mouse button.</summary>
    public void SwipeMouse()
    {
        var m = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (Input.GetMouseButtonDown(0))
        {
            firstPressPos = m;
            _pressSeen = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (!_pressSeen) return;
            _pressSeen = false;
            secondPressPos = m;
            OnSwipe(secondPressPos - firstPressPos);
        }
    }

    private void OnSwipe(Vector2 delta)
    {
        float len = delta.Length();
        currentSwipe = len > 0 ? delta / len : Vector2.Zero;
        switch (ClassifySwipe(delta, MinSwipeLength))
        {
            case SwipeDirection.Up:
                Debug.Log("up swipe");
                if (swipeCakeMoldToOvenAble)
                {
                    swipeCakeMoldToOvenAble = false;
                    MoveCakeMoldToOven();
                    cakeMoldIsInOven = true;
                }
                break;
            case SwipeDirection.Down: Debug.Log("down swipe"); break;
            case SwipeDirection.Left: Debug.Log("left swipe"); break;
            case SwipeDirection.Right:
                Debug.Log("right swipe");
                SwipeBakingToMold();
                break;
        }
    }

    /// <summary>One right swipe: the next pour of the cake type, if any is left.</summary>
    public void SwipeBakingToMold()
    {
        var pours = PoursOf(BakingManagers.CakeType);
        swipeNumber++;
        if (swipeNumber <= pours.Count && !_finishScheduled)
        {
            var pour = pours[swipeNumber - 1];
            if (swipeNumber == 1)
            {
                Time.timeScale = PourTimeScale;
                _holdsPourSpeed = true;
            }
            ThrowBlob(pour.Mould);
            ShrinkBigBatter(pour);
            if (pour.Last)
            {
                _finishScheduled = true;
                Invoke(FinishSwipeBakingIntoCakeMold, FinishDelay);
            }
        }
        BakingManagers.Play(s => s.throwBakingToMold);
        BakingManagers.Play(s => s.swipeBakingToMold);
    }

    private void ThrowBlob(int mould)
    {
        var blob = BlobObject(mould);
        var target = MouldObject(mould);
        if (blob is null || target is null)
        {
            Debug.LogError($"Mould {mould} or its batter is missing from the scene");
            return;
        }
        blob.transform.SetParent(target.transform, true);
        blob.SetActive(true);
    }

    private void ShrinkBigBatter(Pour pour)
    {
        if (bakingBowlBig is null) return;
        var batter = bakingBowlBig.transform;
        int clip = pour.Clip;
        batter.DOScale(batter.localScale * pour.Scale, pour.ScaleTime).SetEase(Ease.OutCubic)
            .OnComplete(() => BakingManagers.Play(s => s.dropBakingIntoMold.ElementAtOrDefault(clip))).Forget();
        if (bakingBowlBig.GetComponent<MeshRenderer>() is { } mr) changeAnpha(mr, pour.Fade, pour.FadeTime);
    }

    /// <summary>Tweens "_SpriteFade" of the renderer's material.</summary>
    public void changeAnpha(Renderer anim, float a, float time) => anim.material.DOFloat(a, MaterialProperty.SpriteFade, time).Forget();

    private void ReleasePourSpeed()
    {
        _holdsPourSpeed = false;
        if (Time.timeScale == PourTimeScale) Time.timeScale = 1f;
    }

    public void FinishSwipeBakingIntoCakeMold()
    {
        ReleasePourSpeed();
        Time.timeScale = 1f;
        foreach (var m in new[] { cakeMold1, cakeMold2, cakeMold3 })
            m?.GetComponent<CakeMold>()?.MoveToPreparePos();
        float x = fishOven?.transform.position.X ?? 0f;
        CameraTo(x, -1f, 2f);
        CameraSize(OvenViewSize(BakingManagers.IsIpadSize), 2f);
        Invoke(SetSwipeCakeMoldToOvenAble, 2.5f);
        // Stop what still plays first, or the mould sound would be cut off as it starts.
        if (BakingManagers.Sound is { } s) s.StopAudioSource(s.audioSource);
        BakingManagers.Play(s => s.moveMold);
    }

    public void SetSwipeCakeMoldToOvenAble()
    {
        swipeCakeMoldToOvenAble = true;
        this.PostEvent(EventID.OnSwipeCakeMoldToOvenAble);
    }

    public void MoveCakeMoldToOven()
    {
        foreach (var m in listCakeMolds)
            if (m && m.activeInHierarchy) m.GetComponent<CakeMold>()?.MoveToOvenPos();
        var p = fishOven?.transform.position ?? Vector3.Zero;
        CameraTo(p.X, p.Y, 2f);
        this.PostEvent(EventID.OnCompleteMoveCakeMoldToOven);
        BakingManagers.Play(s => s.moldToOven);
    }

    public void OnCompleteMoveCakeMoldToOven() { }

    // ------------------------------------------------------------------ cockroach near the oven
    public void OnShowCockroachNearOven()
    {
        SetActive(cockroach, true);
        CancelInvoke(HideCockroachNearOven);
        Invoke(HideCockroachNearOven, timeShowCockroach);
    }

    private void OnShowCockroachNearOvenEvent(object? _) => OnShowCockroachNearOven();

    public void HideCockroachNearOven()
    {
        SetActive(cockroach, false);
        this.PostEvent(EventID.OnHideCockroachNearOven);
    }

    // ------------------------------------------------------------------ offered to the scene
    public void HideBarBowl()
    {
        SetActive(barBowl1, false);
        SetActive(barBowl2, false);
        SetActive(barBowl3, false);
    }

    /// <summary>Shows the tool in use at <see cref="touchPosWorld2D"/>, its lower part only away from the bowl.</summary>
    public void MoveSpoonOrEggWhisk(GameObject bowl)
    {
        var tool = isUseSpoon ? spoon : EggWhisk;
        var other = isUseSpoon ? EggWhisk : spoon;
        var bottom = isUseSpoon ? spoonBottom : EggWhiskBottom;
        SetActive(other, false);
        if (tool is null) return;
        tool.SetActive(true);
        tool.transform.position = new Vector3(touchPosWorld2D, tool.transform.position.Z);
        var b = bowl.transform.position;
        SetActive(bottom, Vector2.Distance(touchPosWorld2D, new Vector2(b.X, b.Y)) > r);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go) go.SetActive(active);
    }
}
