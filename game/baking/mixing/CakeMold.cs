namespace CakeGame;

/// <summary>
/// A mould of the pour: its push animation tinted in batter colour when a blob lands, its waiting place
/// before the oven and its place inside. Child 0 is the empty mould, child 1 the filled one shown in the oven.
/// </summary>
public sealed class CakeMold : Component
{
    /// <summary>The batter colour, (255, 249, 160).</summary>
    public static readonly Color BatterColor = new(255, 249, 160, 255);

    public SkeletonAnimation? animPushBaking;
    public string animPushIntoCakeMold = "dokhuon";
    public Transform? posPrepare;
    public Transform? posInOven;
    public Color color = BatterColor;

    /// <summary>Blobs that have landed in this mould.</summary>
    public int landings;

    protected override void Start() => color = BatterColor;

    public void ShowAnimPushIntoCaleMold()
    {
        landings++;
        if (animPushBaking is null || !animPushBaking) return;
        animPushBaking.gameObject.SetActive(true);
        animPushBaking.Initialize();
        SetColor();
        PlayAnimPushBaking(animPushIntoCakeMold);
    }

    /// <summary>Tints the push animation's parts in batter colour, keeping their alpha.</summary>
    public void SetColor()
    {
        if (animPushBaking?.skeleton is not { } sk) return;
        foreach (var slot in sk.Slots) slot.Tint = new Color(color.R, color.G, color.B, slot.Tint.A);
    }

    public void PlayAnimPushBaking(string animName)
    {
        if (animPushBaking?.AnimationState is not { } state) return;
        state.ClearTracks();
        if (!state.Play(0, animName, false)) Debug.LogWarning($"Mould '{name}' has no animation '{animName}'");
    }

    public void MoveToPreparePos()
    {
        if (posPrepare is null) return;
        transform.DOMove(posPrepare.position, 2f).Forget();
    }

    public void MoveToOvenPos()
    {
        if (posInOven is not null) transform.DOMove(posInOven.position, 1f).SetEase(Ease.OutCubic).Forget();
        if (transform.childCount > 1)
        {
            var filled = transform.GetChild(1);
            filled.localPosition = new Vector3(0, 0, -1);
            filled.localScale = new Vector3(1.38f);
            filled.gameObject.SetActive(true);
        }
        if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(false);
    }
}
