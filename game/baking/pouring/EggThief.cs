namespace CakeGame;

/// <summary>What an egg of the hunt holds.</summary>
public enum TypeEggThief { Normal = 0, Roten = 1, Diamond = 2 }

/// <summary>
/// One egg of the hunt. A tap opens it once: the right egg brings the camera back, the diamond egg pays a
/// diamond, a rotten one only shows a "-1" and steps aside.
/// </summary>
public sealed class EggThief : Component
{
    /// <summary>Seconds after the right egg's animation before the camera goes back.</summary>
    public const float BackDelay = 0.85f;
    public const string EffectChooseRightPath = "Prefabs/effectChooseRight";

    public TypeEggThief typeEggThief;
    public SkeletonAnimation anim = null!;
    public string animDiamond = "trungkimcuong";
    public string animDiamondIdle = "trungkimcuong_idle";
    public string animRoten = "trungung";
    public string animNormal = "trungthuong";
    public bool clickAble = true;
    public PourIntoBowlManager pourIntoBowlManager = null!;

    private bool _listening, _opened;

    /// <summary>True once the egg was opened.</summary>
    public bool IsOpened => _opened;

    protected override void Start()
    {
        if (!anim) anim = GetComponent<SkeletonAnimation>()!;
        if (anim)
        {
            anim.Initialize();
            if (anim.AnimationState is not null)
            {
                anim.AnimationState.Completed += AnimationCompleteListener;
                _listening = true;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && anim && anim.AnimationState is not null) anim.AnimationState.Completed -= AnimationCompleteListener;
    }

    protected override void Update()
    {
        if (!clickAble || !Input.GetMouseButtonDown(0)) return;
        var hit = WorldPress.PressedThisFrame();
        if (hit is null || hit.gameObject != gameObject) return;
        Debug.Log("click egg: " + name);
        ClickEgg();
    }

    /// <summary>Opens the egg; an egg answers once, and only while the hunt is on.</summary>
    public void ClickEgg()
    {
        if (!clickAble || _opened) return;
        // The eggs show while one still jumps out, before the hunt has handed them their manager: ask the scene's.
        var manager = pourIntoBowlManager ? pourIntoBowlManager : PourIntoBowlManager.instance;
        if (manager && !manager!.IsHuntOpen) return;
        clickAble = false;
        _opened = true;
        var sm = SoundManager.instance;
        if (sm) sm.PlayAudioClip(sm.clickEgg);
        var gm = Gamemanager.instance;
        switch (typeEggThief)
        {
            case TypeEggThief.Normal:
                PlayAnim(anim, animNormal);
                if (sm) sm.PlayAudioClip(sm.chooseRighEgg);
                Instantiate(Prefab.At(EffectChooseRightPath), transform.position, Quaternion.Identity).transform.localScale = Vector3.One;
                if (pourIntoBowlManager) pourIntoBowlManager.OnRightEggChosen();
                // The hunt ends even if the egg's rig never reports the end of its opening.
                Invoke(MoveBackCamera, BakingMaterialItemPourBowl.AnimationLength(anim, animNormal, PourIntoBowlManager.DefaultAnimSeconds) + BackDelay + 0.1f);
                break;
            case TypeEggThief.Roten:
                PlayAnim(anim, animRoten);
                if (gm) gm.AddTextScoreEffect(-1, transform.position, 3);
                if (sm) sm.PlayRandom(sm.chooseFailEggThief);
                break;
            case TypeEggThief.Diamond:
                PlayAnim(anim, animDiamond);
                if (gm) gm.UpdateDiamond(1);
                if (gm) gm.AddTextScoreEffect(1, transform.position, 3);
                if (sm) sm.PlayAudioClip(sm.clickEggDiamond);
                break;
        }
    }

    public void AnimationCompleteListener(string animationName)
    {
        var n = animationName;
        if (n == animRoten) ZoomOut();
        else if (n == animNormal) Invoke(MoveBackCamera, BackDelay);
        else if (n == animDiamond)
        {
            anim.AnimationState?.Play(0, animDiamondIdle, true);
            ZoomOut();
        }
    }

    /// <summary>An opened wrong egg steps aside: up a little and smaller.</summary>
    public void ZoomOut()
    {
        transform.DOLocalMoveY(transform.localPosition.Y + 0.75f, 0.5f).SetEase(Ease.Linear).Forget();
        transform.DOScale(0.6f, 0.5f).SetEase(Ease.Linear).Forget();
    }

    public void MoveBackCamera()
    {
        if (pourIntoBowlManager) pourIntoBowlManager.BackCameraToViewBowl();
    }

    public void PlayAnim(SkeletonAnimation? skeleton, string name)
    {
        if (!skeleton) return;
        skeleton!.Initialize();
        skeleton.AnimationState?.Play(0, name, false);
    }
}
