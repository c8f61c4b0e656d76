namespace CakeGame;

/// <summary>Where the egg thief's interlude stands; it moves forward only, through each phase once.</summary>
public enum ThiefPhase
{
    None = 0,
    /// <summary>The mouse sneaks up ("trom1").</summary>
    Sneaking = 1,
    /// <summary>The mouse grabs the eggs ("trom2").</summary>
    Grabbing = 2,
    /// <summary>The mouse runs off and the camera follows ("chay").</summary>
    Running = 3,
    /// <summary>An egg jumps out where the eggs were hidden ("jump").</summary>
    EggJumping = 4,
    /// <summary>The eggs of the hunt answer taps.</summary>
    Hunting = 5,
    /// <summary>The right egg is open; the camera goes back soon.</summary>
    RightEggFound = 6,
    /// <summary>The camera goes back and the eggs fly onto the table ("trungbayve").</summary>
    Returning = 7,
    /// <summary>The eggs are back on the table.</summary>
    Done = 8,
}

// The mouse that steals the eggs at the milk's tap, and the hunt for the right egg.
public sealed partial class PourIntoBowlManager
{
    public const string AnimEggsStolen = "mattrung";
    public const string AnimEggsBack = "trungbayve";
    public const string AnimSneak = "trom1", AnimGrab = "trom2", AnimRun = "chay", AnimEggJump = "jump";

    public GameObject eggs = null!;
    public SkeletonAnimation mouseAnim = null!;
    public SkeletonAnimation? egg1;
    public List<GameObject> listEgg = new();
    public bool isShowMouseThief;
    public Vector3 posCameraBegin;
    public float sizeCameraBegin;
    public float sizeCameraZoomEggs = 3.5f;
    public Vector3 posCameraViewEggs = new(17.4f, -1.2f, -10f);
    public float timeMoveCamera = 0.5f;
    public bool isPlayMouseTrom2;

    private ThiefPhase _thiefPhase;

    /// <summary>The interlude's phase; each change is logged, so a run can be followed from the log.</summary>
    private ThiefPhase Phase
    {
        get => _thiefPhase;
        set
        {
            if (value != _thiefPhase) Debug.Log("Egg thief: " + value);
            _thiefPhase = value;
        }
    }
    private bool _huntPossible;
    private bool _eggsBack;
    private bool _mouseListening, _egg1Listening;

    public ThiefPhase thiefPhase => Phase;

    /// <summary>The eggs are with the mouse: planned for theft and not back on the table yet.</summary>
    public bool EggsHeldByThief => showMouseAble && !_eggsBack;

    /// <summary>The eggs of the hunt answer taps from the opening of the hunt until the eggs are back on the
    /// table: a child may still open the diamond egg after the right one, until the camera has gone back.</summary>
    public bool IsHuntOpen => Phase is >= ThiefPhase.Hunting and < ThiefPhase.Done;

    private BakingMaterialItemPourBowl? EggsItem => EggsAnim ? EggsAnim.GetComponent<BakingMaterialItemPourBowl>() : null;

    private int CountHuntEggs() => listEgg.Count(e => e && e.GetComponent<EggThief>() is not null);

    private void CheckEggHunt() => _huntPossible = CountHuntEggs() >= 2 && mouseAnim && EggsAnim && eggs;

    private void UnlistenThief()
    {
        if (_mouseListening && mouseAnim && mouseAnim.AnimationState is not null) mouseAnim.AnimationState.Completed -= AnimationCompleteListener;
        if (_egg1Listening && egg1 && egg1!.AnimationState is not null) egg1.AnimationState.Completed -= AnimationCompleteListener;
    }

    /// <summary>The theft, at the milk's tap: only in a run that planned it, and only once.</summary>
    public void ShowMouse()
    {
        if (isShowMouseThief || !showMouseAble || Phase != ThiefPhase.None) return;
        showingMouse = true;
        isShowMouseThief = true;
        mouseAnim.gameObject.SetActive(true);
        mouseAnim.Initialize();
        if (!_mouseListening && mouseAnim.AnimationState is not null)
        {
            mouseAnim.AnimationState.Completed += AnimationCompleteListener;
            _mouseListening = true;
        }
        var item = EggsItem;
        if (item) item!.clickAble = false;
        // The eggs' rig may still be frozen, waiting for their turn: the theft must play all the same.
        PlayAnim(EggsAnim, AnimEggsStolen, false);
        PlayStep(mouseAnim, AnimSneak, ThiefPhase.Sneaking);
        Play(s => s.mouseThief1);
    }

    /// <summary>A tap on the stolen eggs hurries the mouse, once, while it is still sneaking up.</summary>
    public void PlayMouseTrom2()
    {
        if (isPlayMouseTrom2 || Phase != ThiefPhase.Sneaking) return;
        isPlayMouseTrom2 = true;
        PlayStep(mouseAnim, AnimGrab, ThiefPhase.Grabbing);
    }

    /// <summary>Completions of the intro, the mouse and the jumping egg, by animation name.</summary>
    public void AnimationCompleteListener(string animationName) => OnAnimationDone(animationName);

    private void OnAnimationDone(string name)
    {
        if (name == animationIntro)
        {
            FinishIntro();
            return;
        }
        switch (name)
        {
            case AnimSneak when Phase == ThiefPhase.Sneaking:
                PlayStep(mouseAnim, AnimGrab, ThiefPhase.Grabbing);
                Play(s => s.mouseThief2);
                break;
            case AnimGrab when Phase == ThiefPhase.Grabbing:
                PlayStep(mouseAnim, AnimRun, ThiefPhase.Running);
                Play(s => s.mouseRun);
                ZoomToEggs();
                break;
            case AnimRun when Phase == ThiefPhase.Running:
                if (eggs) eggs.SetActive(true);
                if (mouseAnim) mouseAnim.gameObject.SetActive(false);
                Play(s => s.eggJump);
                if (egg1)
                {
                    egg1!.gameObject.SetActive(true);
                    egg1.Initialize();
                    if (!_egg1Listening && egg1.AnimationState is not null)
                    {
                        egg1.AnimationState.Completed += AnimationCompleteListener;
                        _egg1Listening = true;
                    }
                    PlayStep(egg1, AnimEggJump, ThiefPhase.EggJumping);
                }
                else
                {
                    Phase = ThiefPhase.EggJumping;
                    OpenHunt();
                }
                break;
            case AnimEggJump when Phase == ThiefPhase.EggJumping:
                OpenHunt();
                break;
        }
    }

    /// <summary>Plays one link of the chain; should its end never be reported, the chain goes on after its length.</summary>
    private void PlayStep(SkeletonAnimation? skeleton, string name, ThiefPhase phase)
    {
        Phase = phase;
        PlayAnim(skeleton, name, false);
        float length = BakingMaterialItemPourBowl.AnimationLength(skeleton, name, DefaultAnimSeconds);
        Invoke(() => { if (Phase == phase) OnAnimationDone(name); }, length + 0.1f);
    }

    private void ZoomToEggs()
    {
        if (!camera) return;
        posCameraBegin = camera.transform.position;
        sizeCameraBegin = camera.orthographicSize;
        MoveCamera(posCameraViewEggs, sizeCameraZoomEggs);
    }

    private void MoveCamera(Vector3 position, float size)
    {
        var cam = camera;
        DOTween.To(() => cam.orthographicSize, v => cam.orthographicSize = v, size, timeMoveCamera).SetEase(Ease.OutCubic).SetTarget(cam).Forget();
        cam.transform.DOMove(position, timeMoveCamera).SetEase(Ease.OutCubic).Forget();
    }

    /// <summary>
    /// The hunt opens: one egg is right, another holds a diamond, the rest are rotten. The diamond egg
    /// is drawn among the others directly, so the draw always ends.
    /// </summary>
    private void OpenHunt()
    {
        var list = listEgg.Where(e => e && e.GetComponent<EggThief>() is not null).ToList();
        if (list.Count < 2)
        {
            Debug.LogError($"The egg hunt needs at least two eggs (it has {list.Count}); the eggs come straight back");
            Phase = ThiefPhase.RightEggFound;
            BackCameraToViewBowl();
            return;
        }
        Phase = ThiefPhase.Hunting;
        int a = random.Next(list.Count);
        int b = (a + 1 + random.Next(list.Count - 1)) % list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var egg = list[i].GetComponent<EggThief>()!;
            list[i].SetActive(true);
            egg.pourIntoBowlManager = this;
            egg.clickAble = true;
            egg.typeEggThief = i == b ? TypeEggThief.Normal : i == a ? TypeEggThief.Diamond : TypeEggThief.Roten;
        }
        Invoke(HideEgg1, 0.5f);
    }

    public void HideEgg1()
    {
        if (egg1) egg1!.gameObject.SetActive(false);
    }

    /// <summary>The right egg was opened: the camera goes back soon.</summary>
    public void OnRightEggChosen()
    {
        if (Phase == ThiefPhase.Hunting) Phase = ThiefPhase.RightEggFound;
    }

    /// <summary>The end of the hunt: the camera goes back and the eggs fly onto the table, once.</summary>
    public void BackCameraToViewBowl()
    {
        if (Phase != ThiefPhase.RightEggFound) return;
        Phase = ThiefPhase.Returning;
        if (camera) MoveCamera(posCameraBegin, sizeCameraBegin);
        PlayAnim(EggsAnim, AnimEggsBack, false);
        var item = EggsItem;
        float length = BakingMaterialItemPourBowl.AnimationLength(EggsAnim, AnimEggsBack, DefaultAnimSeconds);
        Invoke(() => { if (item) OnEggsBack(item!); }, length + 0.1f);
    }

    /// <summary>
    /// The eggs are back on the table. They are armed now when their turn has come, else by their turn.
    /// </summary>
    public void OnEggsBack(BakingMaterialItemPourBowl item)
    {
        if (Phase != ThiefPhase.Returning) return;
        Phase = ThiefPhase.Done;
        _eggsBack = true;
        if (IsTurnOf(BakingMaterial.Eggs) && !item.IsPoured) item.AnimWait();
    }
}
