namespace CakeGame;

/// <summary>
/// One ingredient standing on the table of the pour step. Only the ingredient whose turn it is
/// reacts to a tap: it hides from the table and its pour into the current bowl plays. Other taps
/// shake it with a "can't" sound.
/// </summary>
public sealed class BakingMaterialItemPourBowl : Component
{
    /// <summary>Seconds a pour is given when its rig has no pour animation.</summary>
    public const float DefaultPourSeconds = 2f;
    /// <summary>Extra wait past a pour's length before the pour is taken as finished anyway.</summary>
    public const float PourEndGrace = 0.1f;

    public Transform parent = null!;
    public GameObject pourBowlObj = null!;
    public BakingMaterial typeBakingMaterial;
    public SkeletonAnimation anim = null!;
    public bool clickAble;
    public string animWait = "wait";
    public string animPourIntoBowl = "dovaobat";
    public string animApear = "xuathien";
    public string animBoom = "boom";
    public Vector3 scaleBegin;
    public PourIntoBowlManager pourIntoBowlManager = null!;
    public float intensity = 2f;
    public float factor;
    public Color color = Color.White;
    public bool shakeAble = true;
    public string[] slotsDisable = [];

    private bool _listening;
    private bool _poured, _pourFinished;

    /// <summary>True once the right tap has started this ingredient's pour.</summary>
    public bool IsPoured => _poured;

    /// <summary>True once the end of the pour has been handled (by the rig or by the safety wait).</summary>
    public bool IsPourFinished => _pourFinished;

    protected override void Awake()
    {
        parent ??= transform;
        if (scaleBegin == Vector3.Zero) scaleBegin = parent.localScale;
    }

    protected override void Start()
    {
        clickAble = false;
        if (!pourIntoBowlManager) pourIntoBowlManager = FindObjectOfType<PourIntoBowlManager>(includeInactive: true)!;
        Listen();
        this.RegisterListener(EventID.OnPlayAnimWaitBowl1, OnPlayAnimWaitBowl1);
        this.RegisterListener(EventID.OnPlayAnimWaitBowl2, OnPlayAnimWaitBowl2);
        this.RegisterListener(EventID.OnPlayAnimWaitBowl3, OnPlayAnimWaitBowl3);
    }

    private void Listen()
    {
        if (_listening || !anim) return;
        anim.Initialize();
        if (anim.AnimationState is null) return;
        anim.AnimationState.Completed += AnimationCompleteListener;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Only this item's own shakes: tweens of persistent objects (loading panel, popups) are not ours to stop.
        parent?.DOKill();
        if (_listening && anim && anim.AnimationState is not null) anim.AnimationState.Completed -= AnimationCompleteListener;
    }

    /// <summary>Seconds of this ingredient's pour, read from its rig.</summary>
    public float PourLength => AnimationLength(anim, animPourIntoBowl, DefaultPourSeconds);

    /// <summary>The length of a named animation of a rig, or <paramref name="fallback"/> (logged) when it has none.</summary>
    public static float AnimationLength(SkeletonAnimation? skeleton, string name, float fallback)
    {
        if (skeleton) skeleton!.Initialize();
        var a = skeleton ? skeleton!.skeletonData?.FindAnimation(name) : null;
        if (a is not null && a.Duration > 0) return a.Duration;
        Debug.LogWarning($"'{(skeleton ? skeleton!.name : "(no rig)")}' has no animation '{name}' with a length; using {fallback} s");
        return fallback;
    }

    /// <summary>Arms the item: its rig moves and a tap pours it. The eggs wait while the mouse has them.</summary>
    public void AnimWait()
    {
        if (anim) anim.timeScale = 1f;
        if (typeBakingMaterial == BakingMaterial.Eggs && pourIntoBowlManager && pourIntoBowlManager.EggsHeldByThief) return;
        clickAble = true;
    }

    /// <summary>A tap on this item.</summary>
    public void OnClick()
    {
        var m = pourIntoBowlManager;
        if (clickAble && m && m.IsTurnOf(typeBakingMaterial))
        {
            PourRight();
            return;
        }
        if (typeBakingMaterial == BakingMaterial.Eggs && m && m.showingMouse)
        {
            m.PlayMouseTrom2();
            return;
        }
        Shake();
    }

    private void PourRight()
    {
        var m = pourIntoBowlManager;
        m.ClickBakingRight(transform.position);
        clickAble = false;
        _poured = true;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, -10000f);

        // The pour is started here, on the table rig (whose end drives the step) and on the bowl's pour,
        // rather than trusting either to start by itself.
        float length = PourLength;
        PlayAnim(animPourIntoBowl);
        if (pourBowlObj)
        {
            pourBowlObj.SetActive(true);
            var pour = pourBowlObj.GetComponentInChildren<SkeletonAnimation>(true);
            if (pour)
            {
                pour!.Initialize();
                pour.timeScale = 1f;
                pour.AnimationState?.Play(0, animPourIntoBowl, false);
                pour.Update(0f); // posed now, so the rig's rest pose never flashes in the bowl
            }
        }

        switch (typeBakingMaterial)
        {
            case BakingMaterial.Milk:
                Invoke(SetOderLayerPourObj, 1.15f);
                m.ShowMouse();
                break;
            case BakingMaterial.Wheatflour:
                SetOderLayerPourObjFlour();
                m.ShowCockroach2();
                Invoke(SetOderLayerPourObjFlourInBowl, 4f);
                break;
        }
        Invoke(ShowNextBakingMaterial, length / 2f);
        PlaySoundClick();
        Invoke(Hide, 0.5f);
        // A pour whose rig never reports its end still finishes.
        Invoke(FinishPour, length + PourEndGrace);
    }

    /// <summary>A wrong tap: the "can't" sound every time, and one shake at a time.</summary>
    public void Shake()
    {
        var sm = SoundManager.instance;
        if (sm) sm.PlayAudioClip(sm.clickCanNotItem);
        if (!shakeAble || parent is null) return;
        shakeAble = false;
        parent.DOShakeRotation(1f, 45f, 10, 45f, true).SetEase(Ease.InBack).OnComplete(CompleteShake).Forget();
        parent.DOShakeScale(1f, 0.2f, 5, 45f, true).Forget();
    }

    public void CompleteShake() => shakeAble = true;

    public void PlaySoundClick()
    {
        var sm = SoundManager.instance;
        if (!sm) return;
        sm.PlayAudioClip(Ingredients.Of(typeBakingMaterial).pourClip(sm));
    }

    public void SetOderLayerPourObj() => SetDrawOrder(pourBowlObj, 3);
    public void SetOderLayerPourObjFlour() => SetDrawOrder(pourBowlObj, 6);
    public void SetOderLayerPourObjFlourInBowl() => SetDrawOrder(pourBowlObj, 3);

    /// <summary>Sets the draw order of an object's rig or sprite.</summary>
    public static void SetDrawOrder(GameObject? go, int order)
    {
        if (!go) return;
        var skel = go!.GetComponentInChildren<SkeletonAnimation>(true);
        if (skel) skel!.sortingOrder = order;
    }

    /// <summary>Moves the item far out of the camera's view.</summary>
    public void Hide()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X + 10000f, p.Y, -10000f);
    }

    public void ShowNextBakingMaterial()
    {
        if (pourIntoBowlManager) pourIntoBowlManager.ShowNextBakingMaterialClickAble();
    }

    public void AnimationCompleteListener(string animationName)
    {
        var n = animationName;
        if (n == animPourIntoBowl) FinishPour();
        else if (n == PourIntoBowlManager.AnimEggsBack)
        {
            if (pourIntoBowlManager) pourIntoBowlManager.OnEggsBack(this);
        }
        else if (n == animApear)
        {
            if (clickAble) Invoke(PlayWait, 0.5f);
            else if (parent is not null) parent.localScale = scaleBegin;
        }
    }

    /// <summary>The end of this ingredient's pour: once, whichever of the rig and the safety wait comes first.</summary>
    private void FinishPour()
    {
        if (!_poured || _pourFinished) return;
        _pourFinished = true;
        var m = pourIntoBowlManager;
        switch (typeBakingMaterial)
        {
            case BakingMaterial.Oil:
                gameObject.SetActive(false);
                break;
            case BakingMaterial.Eggs:
                if (m) m.FinishPourIntoBowls();
                break;
            case BakingMaterial.Vanilla:
                if (m) m.AnimWaitPourBowl2();
                break;
            case BakingMaterial.Milk:
                Debug.Log("finish anim milk");
                if (m) m.AnimWaitPourBowl3();
                break;
        }
    }

    /// <summary>Clears the rig and plays <paramref name="name"/> once on track 0.</summary>
    public void PlayAnim(string name)
    {
        if (!anim || anim.AnimationState is null) return;
        anim.AnimationState.ClearTracks();
        anim.AnimationState.Play(0, name, false);
    }

    public void PlayWait()
    {
        if (!anim || anim.AnimationState is null) return;
        anim.AnimationState.ClearTracks();
        anim.AnimationState.Play(0, animWait, true);
    }

    public void ClearAnim() => anim?.AnimationState?.ClearTracks();

    public void OnSwitchAnim()
    {
        var r = pourIntoBowlManager ? pourIntoBowlManager.random : Random.Shared;
        if (r.Next(2) == 0) PlayWait();
        else PlayAnim(animApear);
    }

    public void OnFinishChooseBakingMaterial()
    {
        if (parent is not null) parent.localScale = Vector3.One;
        PlayAnim(animBoom);
    }

    /// <summary>Makes every slot named in <see cref="slotsDisable"/> fully transparent.</summary>
    public void HideDisabledSlots()
    {
        if (!anim || anim.skeleton is null) return;
        foreach (var name in slotsDisable)
        {
            var slot = anim.skeleton.FindSlot(name);
            if (slot is null) continue;
            var c = slot.Tint;
            slot.Tint = new Color(c.R, c.G, c.B, (byte)0);
            Debug.Log($"hide: {name} {slot.Tint.A}");
        }
    }

    public void OnPlayAnimWaitBowl1(object? _) { }
    public void OnPlayAnimWaitBowl2(object? _) { }
    public void OnPlayAnimWaitBowl3(object? _) { }
}
