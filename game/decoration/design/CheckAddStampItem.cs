namespace CakeGame;

/// <summary>
/// One drop zone: an invisible polygon on or around the cake with a kind, a capacity, a count of the
/// stamps lying in it and anchor points for stamps added by a tap.
/// </summary>
public sealed class CheckAddStampItem : Component
{
    public int numberItemMax;
    public int numberItem { get; private set; }
    public bool isFlip;
    public TypeStamp typeStamp;
    public Type3Conner type3Conner;
    public Transform[] posAddStamps = Array.Empty<Transform>();
    /// <summary>Draws the anchor point of a tap-add; the state holder shares its seeded source.</summary>
    public Random random = new();

    protected override void Awake() => SetNumberItemMax();

    public void SetNumberItemMax() => numberItemMax = StampRules.Capacity(typeStamp, numberItemMax);

    /// <summary>Whether the zone has room.</summary>
    public bool CheckAddAble() => numberItem < numberItemMax;

    /// <summary>Whether the zone has room and takes the kind.</summary>
    public bool Accepts(TypeStamp kind) => CheckAddAble() && StampRules.Fits(kind, typeStamp);

    public void SetNumberItem(int delta) => numberItem = Math.Max(0, numberItem + delta);

    /// <summary>Where a tap-add puts its stamp: an anchor point drawn uniformly, or the zone itself without anchors.</summary>
    public Vector2 GetPosAddStamp()
    {
        int alive = 0;
        foreach (var p in posAddStamps) if (p.Alive()) alive++;
        if (alive == 0)
        {
            var own = transform.position;
            return new Vector2(own.X, own.Y);
        }
        int pick = random.Next(alive);
        foreach (var p in posAddStamps)
        {
            if (!p.Alive()) continue;
            if (pick-- == 0) return new Vector2(p.position.X, p.position.Y);
        }
        return Vector2.Zero;
    }

    /// <summary>
    /// The zone under a world point. Slices and other colliders may lie over a zone, so zones are looked for
    /// among everything at the point; where zones overlap, the one registered last (built last) wins.
    /// </summary>
    public static CheckAddStampItem? At(Vector2 world)
    {
        CheckAddStampItem? found = null;
        foreach (var c in Physics2D.OverlapPointAll(world))
        {
            var z = c.GetComponent<CheckAddStampItem>();
            if (z && z!.isActiveAndEnabled) found = z;
        }
        return found;
    }
}
