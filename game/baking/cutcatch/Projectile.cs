namespace CakeGame;

/// <summary>A slice's way onto the plate: an arc toward the drop point, then a timed drop onto its place.</summary>
public sealed class Projectile : Component
{
    public Transform? targetPos;
    public float speed = 2.5f;
    public float arcHeight = 5f;
    public Vector3 startPos;
    public Vector3 nextPos;
    public bool startMove;
    public int index;
    public bool isMoveFinish;
    public float timeDrop = 2f;
    public float x0, x1, dist, nextX, baseY, arc;

    private bool _startTaken;

    protected override void Start()
    {
        if (!_startTaken) startPos = transform.position;
    }

    /// <summary>Starts an arc from <paramref name="start"/> to <paramref name="tg"/>.</summary>
    public void StartMoveToPlate(Transform tg, Transform start, int sliceIndex)
    {
        index = sliceIndex;
        startPos = start.position;
        _startTaken = true;
        transform.position = startPos;
        targetPos = tg;
        transform.localEulerAngles = new Vector3(0, 0, index % 2 == 0 ? MyConstant.maxAngleThrowCake : -MyConstant.maxAngleThrowCake);
        startMove = true;
    }

    protected override void Update()
    {
        if (!startMove || !targetPos.Alive()) return;
        Step(Time.deltaTime);
    }

    /// <summary>One frame of the arc (public so the arithmetic can be checked).</summary>
    public void Step(float dt)
    {
        var target = targetPos!.position;
        x0 = startPos.X;
        x1 = target.X;
        dist = x1 - x0;
        nextX = MoveTowards(transform.position.X, x1, speed * dt);
        float t = dist == 0 ? 1f : Math.Clamp((nextX - x0) / dist, 0f, 1f);
        baseY = startPos.Y + (target.Y - startPos.Y) * t;
        arc = dist == 0 ? 0f : arcHeight * (nextX - x0) * (nextX - x1) / (-0.25f * dist * dist);
        nextPos = new Vector3(nextX, baseY + arc, target.Z);
        // At the end x the arc is exactly the target: compare x rather than floats built by arithmetic.
        if (nextX == x1) nextPos = target;
        transform.position = nextPos;
        if (nextX == x1) Arrived();
    }

    /// <summary>The arc's height above the straight line at <paramref name="x"/> (0 at both ends, <see cref="arcHeight"/> half-way).</summary>
    public static float ArcAt(float x, float start, float end, float height)
    {
        float d = end - start;
        return d == 0 ? 0 : height * (x - start) * (x - end) / (-0.25f * d * d);
    }

    private static float MoveTowards(float from, float to, float maxDelta) =>
        MathF.Abs(to - from) <= maxDelta ? to : from + MathF.Sign(to - from) * maxDelta;

    private void Arrived()
    {
        if (isMoveFinish) return;
        isMoveFinish = true;
        startMove = false;
        transform.DORotate(Vector3.Zero, 0.5f).Forget();
        var slice = GetComponent<SliceCake>();
        if (slice?.cream is { } cream && cream && BakingManagers.Manager is { } gm)
            gm.scoreSpreadCream += cream.activeSelf ? MyConstant.scoreCreamSpreadSuccess : MyConstant.scoreCreamSpreadMiss;
    }

    /// <summary>Stops the arc and parks the slice far above everything until its drop.</summary>
    public void ResetToDrop()
    {
        startMove = false;
        transform.position = new Vector3(0, 1000, 0);
    }

    /// <summary>Drops the slice from <paramref name="start"/> onto <paramref name="tg"/> in <see cref="timeDrop"/> seconds.</summary>
    public void DropToPlate(Transform tg, Transform start, int sliceIndex)
    {
        Debug.Log("DropToPlate");
        index = sliceIndex;
        transform.localEulerAngles = new Vector3(0, 0, index % 2 == 0 ? MyConstant.maxAngleThrowCake : -MyConstant.maxAngleThrowCake);
        var rb = GetComponent<Rigidbody2D>();
        if (rb)
        {
            rb!.simulated = false;
            Destroy(rb);
        }
        transform.position = start.position;
        transform.DOMove(tg.position, timeDrop).SetEase(Ease.Linear).Forget();
        transform.DORotate(Vector3.Zero, timeDrop).SetEase(Ease.Linear).Forget();
        Invoke(CompleteDrop, timeDrop);
    }

    private void CompleteDrop()
    {
        Debug.Log("CompleteDrop");
        isMoveFinish = true;
        this.PostEvent(EventID.OnSliceMovedToPlate, index);
        var slice = GetComponent<SliceCake>();
        if (slice?.cream is { } cream && cream && cream.activeSelf && BakingManagers.Manager is { } gm)
            gm.scoreSpreadCream += MyConstant.scoreCreamSpreadSuccess;
        slice?.HideCollider();
    }
}
