namespace CakeGame;

/// <summary>
/// The oven's face. It lights the fire, idles while it burns, keeps an eye on the bonus cockroach, shows the
/// done signals and pushes the baked moulds out one by one.
/// </summary>
public sealed class OvenHead : OvenPart
{
    public string wait1 = "wait1", wait2 = "wait2", wait3 = "wait3", gapGian1 = "gapGian1", gapGian2 = "gapGian2", dapGian = "dapGian";
    /// <summary>The moulds still to eject, first first: the mixing step's own list.</summary>
    public List<GameObject> listCakeMoldsCooked = new();
    /// <summary>A cooked-mould template the scene may set; the ejection moves the moulds themselves.</summary>
    public GameObject? cakeMoldCooked;
    public MixManager? mixManager;
    /// <summary>Seconds of game time since the fire started, counted up to just past <see cref="FirstIdleSeconds"/>.</summary>
    public float timeWait1;
    public bool isFireOn;

    public const float FirstIdleSeconds = 1.5f;
    /// <summary>Where an ejected mould appears, right of the head's origin (world units), and how far it flies.</summary>
    public const float EjectOffsetX = 1.25f, EjectDistance = 15f, EjectSeconds = 0.75f, SquashSeconds = 0.1f;
    public const float SquashAfterTurnOff = 0.4f, SquashAfterBurning = 0.7f;
    /// <summary>Ejected moulds are drawn above the whole oven (and the cockroach): their lowest part at this order.</summary>
    public const int EjectedOrder = 70;

    /// <summary>Where the idles are drawn from (tests seed it).</summary>
    public Random random = Random.Shared;

    protected override void OnStart()
    {
        if (mixManager is null || !mixManager) mixManager = FindObjectOfType<MixManager>();
        AddCakeMoldsCooked();
        bus.Listen(EventID.OnPlayDongNapManh, _ => { PlayAnim(dongNapManh); HideMouldsInside(); });
        bus.Listen(EventID.OnPlayDongNapNhe, _ => { PlayAnim(dongNapNhe); HideMouldsInside(); });
        bus.Listen(EventID.OnFireOven, _ => OnFireOven());
        bus.Listen(EventID.OnNotifiCakeCooked, _ => { if (!TurnedOff) PlayWithSound(baoChin1, s => s.baoChin1); });
        bus.Listen(EventID.OnFinishBaoChin2, _ => { if (!TurnedOff) PlayWithSound(baoChin3, s => s.baoChin3); });
        bus.Listen(EventID.OnFinishBaoChin3, _ => { if (!TurnedOff) PlayWithSound(tat2, s => s.tat2); });
        bus.Listen(EventID.OnClickTurnOffOven, _ => PlayWithSound(tat1, s => s.tat1));
        bus.Listen(EventID.OnShowCockroachNearOven, _ => OnShowCockroachNearOven());
        bus.Listen(EventID.OnHideCockroachNearOven, _ => { });
        bus.Listen(EventID.OnTapCockroach, _ => OnTapCockroach());
    }

    /// <summary>Takes the mixing step's own mould list, so ejected moulds leave it too.</summary>
    public void AddCakeMoldsCooked()
    {
        if (oven?.Moulds is { } m) listCakeMoldsCooked = m.listCakeMolds;
    }

    protected override void Update()
    {
        if (isFireOn && timeWait1 <= FirstIdleSeconds) timeWait1 += Time.deltaTime;
    }

    private void OnFireOven()
    {
        if (isFireOn) return;
        isFireOn = true;
        PlayAnim(wait1);
    }

    private void PlayWithSound(string animation, Func<SoundManager, AudioClip?> clip)
    {
        PlayAnim(animation);
        BakingManagers.Play(clip);
    }

    /// <summary>Clears the head and plays an animation looping.</summary>
    public void PlayAnimLoop(string animation)
    {
        if (anim is null || !anim) return;
        anim.Initialize();
        if (anim.AnimationState is not { } state) return;
        state.ClearTracks();
        state.Play(0, animation, true);
    }

    /// <summary>One of the three idles, with equal chance.</summary>
    public void PlayAnimWhenHideCockroach()
    {
        int k = random.Next(3);
        PlayAnim(k == 0 ? wait1 : k == 1 ? wait2 : wait3);
    }

    /// <summary>The head only idles, watches the cockroach and swats it while the fire burns with nothing else to
    /// show: a reaction never takes the place of a step animation whose end the cycle waits for.</summary>
    public bool IsIdling
    {
        get
        {
            if (oven is null || oven.ovenState != OvenState.OnFire || TurnedOff || !isFireOn) return false;
            var a = CurrentAnimation;
            return a is null || a == wait1 || a == wait2 || a == wait3 || a == gapGian1 || a == gapGian2 || a == dapGian;
        }
    }

    private void OnShowCockroachNearOven()
    {
        if (!IsIdling) { Debug.Log("The oven is busy; it does not look at the cockroach"); return; }
        PlayWithSound(gapGian1, s => s.seeCoackroack);
    }

    private void OnTapCockroach()
    {
        if (!IsIdling) return;
        PlayAnim(dapGian);
    }

    protected override void OnAnimationEnd(string a)
    {
        if (a == batLo) this.PostEvent(EventID.OnFireOven);
        else if (a == wait1)
        {
            if (!IsIdling) return;
            if (timeWait1 < FirstIdleSeconds) PlayAnim(wait1);
            else PlayAnimWhenHideCockroach();
        }
        else if (a == wait2 || a == wait3 || a == dapGian)
        {
            if (IsIdling) PlayAnimWhenHideCockroach();
        }
        else if (a == gapGian1)
        {
            if (IsIdling) PlayAnimLoop(gapGian2);
        }
        else if (a == baoChin1)
        {
            if (TurnedOff) return;
            this.PostEvent(EventID.OnFinishBaoChin1);
            if (!TurnedOff) PlayWithSound(baoChin2, s => s.baoChin2);
        }
        else if (a == baoChin3) Debug.LogError("bao chin 3 - head");
        else if (a == tat1 || (a == nhaBanh1 && numberCakeFloor > 0)) PlayNhaBanh1();
        else if (a == tat2 || (a == nhaBanh2 && numberCakeFloor > 0)) PlayNhaBanh2();
    }

    public void PlayNhaBanh1() => Eject(nhaBanh1, s => s.nhaBanh1, SquashAfterTurnOff);
    public void PlayNhaBanh2() => Eject(nhaBanh2, s => s.nhaBanh2, SquashAfterBurning);

    private void Eject(string animation, Func<SoundManager, AudioClip?> clip, float squash)
    {
        numberCakeFloor--;
        PlayWithSound(animation, clip);
        if (listCakeMoldsCooked.Count == 0) return;
        var mould = listCakeMoldsCooked[0];
        listCakeMoldsCooked.RemoveAt(0);
        if (mould is null || !mould) return;
        var t = mould.transform;
        t.DOKill();
        var s = t.localScale;
        t.localScale = Vector3.Zero;
        var head = transform.position;
        t.position = new Vector3(head.X + EjectOffsetX, head.Y, t.position.Z);
        var renderers = mould.GetComponentsInChildren<SpriteRenderer>(true);
        int lowest = renderers.Length > 0 ? renderers.Min(r => r.sortingOrder) : 0;
        foreach (var r in renderers) r.sortingOrder += EjectedOrder - lowest;
        mould.SetActive(true);
        t.DOMove(new Vector3(t.position.X + EjectDistance, head.Y, t.position.Z), EjectSeconds).SetEase(Ease.OutBack).Forget();
        t.DOScale(new Vector3(s.X * 1.2f, s.Y * squash, 1f), SquashSeconds).SetEase(Ease.OutBack).Forget();
    }

    /// <summary>The lid is down: the moulds are inside, out of sight until they are pushed out.</summary>
    private void HideMouldsInside()
    {
        foreach (var m in listCakeMoldsCooked)
            if (m is not null && m) m.SetActive(false);
    }
}
