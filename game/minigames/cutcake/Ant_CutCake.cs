namespace CakeGame;

/// <summary>
/// One ant of the relay: it catches an item that reaches its hand while the hand is empty, holds it,
/// throws it on to the next free ant behind (or to the end point), and rests. An item on its way to it
/// reserves it; a reservation ends when that item is caught elsewhere, cut or put away.
/// </summary>
public sealed class Ant_CutCake : Component, ITriggerEnter2D
{
    public TypeAnt typeAnt;
    public ItemThrow_CutCake? itemThrow, itemThrowNext;
    public Transform? hand;
    public SkeletonAnimation? anim;
    public string cho2 = "cho2", cho3 = "cho3", nem1 = "nem1", nhan1 = "nhan1";
    public string idle = "cho2";
    public CutCakeManager? cutCakeManager;

    public const float HoldSeconds = 0.5f;

    private ItemThrow_CutCake? _throwing;
    private Action? _throw; // made once: a catch every half second would make one each
    private System.Random Random => cutCakeManager is not null ? cutCakeManager.random : System.Random.Shared;

    protected override void Start()
    {
        cutCakeManager ??= CutCakeManager.instance;
        _throw = Throw;
        // The hand takes an item at each catch: its place for it is made with the scene.
        hand?.KeepRoomForChildren(hand.childCount + 1);
        if (anim && anim!.AnimationState is { } s) s.Completed += OnComplete;
        idle = Random.Next(100) > 50 ? cho2 : cho3;
        PlayAnim(idle, true);
    }

    /// <summary>Free: nothing in the hand and nothing on its way (a destroyed or put away item counts as nothing).</summary>
    public bool DontHasItemThrow() => !Alive(itemThrow) && !Alive(itemThrowNext);

    private static bool Alive(ItemThrow_CutCake? i) => i is not null && i && i.gameObject && i.gameObject.activeSelf && !i.isCut;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Alive(itemThrow) || !other) return;
        var item = other.GetComponent<ItemThrow_CutCake>();
        // Bonus items fall past: a falling body is never taken in hand.
        if (item is null || !item.isMove || item.isBonusItem || item.isCut || hand is null) return;
        item.Hold(hand);
        itemThrow = item;
        if (ReferenceEquals(itemThrowNext, item) || !Alive(itemThrowNext)) itemThrowNext = null;
        PlayAnim(nhan1, false);
        if (ManagerSlots.Get<SoundManager>() is { } sm && sm.receiveClips.Length > 0) sm.PlayAudioClip(sm.receiveClips[Random.Next(sm.receiveClips.Length)]);
    }

    private void OnComplete(string animationName)
    {
        if (animationName == nhan1)
        {
            _throwing = itemThrow;
            Invoke(_throw ??= Throw, HoldSeconds);
            PlayAnim(nem1, false);
        }
        else if (animationName == nem1)
        {
            if (typeAnt == TypeAnt.Ant1) this.PostEvent(EventID.OnFinishThrowAnt1);
            // The thrown item has left the hand by now; until then the full hand let it pass its own catch area.
            if (!Alive(itemThrow) || !itemThrow!.isHeld || itemThrow.transform.parent != hand) itemThrow = null;
            PlayAnim(idle, true);
        }
    }

    /// <summary>Throws the item it caught, if that item is still in its hand.</summary>
    public void Throw()
    {
        var item = _throwing;
        _throwing = null;
        if (!Alive(item) || !item!.isHeld || !ReferenceEquals(item, itemThrow)) return;
        item.targetPos = GetTargetPos(item);
        item.StartThrow(CutCakeRules.ThrowAngle(typeAnt, Random.Next(20)));
        if (ManagerSlots.Get<SoundManager>() is { } sm && sm.throwClips.Length > 0) sm.PlayAudioClip(sm.throwClips[Random.Next(sm.throwClips.Length)]);
    }

    /// <summary>The next free ant behind, tried in the relay's order (it is reserved), or the end point.</summary>
    public Transform? GetTargetPos(ItemThrow_CutCake item)
    {
        var m = cutCakeManager;
        if (m is null) return null;
        var (min, max) = CutCakeRules.Draw(typeAnt);
        foreach (var t in CutCakeRules.Tries(typeAnt, Random.Next(min, max + 1)))
        {
            var ant = m.Ant(t);
            if (ant is null || !ant.DontHasItemThrow()) continue;
            ant.itemThrowNext = item;
            return m.CatchPoint(t);
        }
        return m.endPos;
    }

    public void PlayAnim(string name, bool loop)
    {
        if (anim && anim!.AnimationState is { } s) s.Play(0, name, loop);
    }

    /// <summary>The item was put away: it is neither in the hand, nor on its way, nor about to be thrown.</summary>
    public void Forget(ItemThrow_CutCake item)
    {
        if (ReferenceEquals(itemThrow, item)) itemThrow = null;
        if (ReferenceEquals(itemThrowNext, item)) itemThrowNext = null;
        if (ReferenceEquals(_throwing, item)) _throwing = null;
    }

    /// <summary>Puts the relay back to rest (an item in hand is kept).</summary>
    public void Reserve(ItemThrow_CutCake item) => itemThrowNext = item;
}
