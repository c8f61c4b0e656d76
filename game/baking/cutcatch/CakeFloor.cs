namespace CakeGame;

/// <summary>
/// One baked floor: a row of slices cut strictly in their order (never the last one) and, after the slow
/// motion, let go one by one.
/// </summary>
public sealed class CakeFloor : Component
{
    /// <summary>The slices in cutting order; children of the floor.</summary>
    public SliceCake[] sliceCakes = Array.Empty<SliceCake>();
    /// <summary>Pictures of the uncut floor (tinted with the rest when badly scorched).</summary>
    public SpriteRenderer[] imagesSliceNotCut = Array.Empty<SpriteRenderer>();
    /// <summary>Pictures over the uncut floor, hidden when the slices start to fall.</summary>
    public GameObject[] imagesSliceNotCutMask = Array.Empty<GameObject>();
    public Transform? center;
    public bool isFall;
    public Color colorScorch = new(150, 96, 70);
    public int indexCutting = -1;
    public int indexFallNow;

    protected override void Start()
    {
        if (BakingManagers.Manager?.cake is { } cake && cake.stateAfterGrill == StateAfterGrill.ScorchedHigh)
            foreach (var r in imagesSliceNotCut)
                if (r) r.color = colorScorch;
    }

    /// <summary>One blade contact with a side check of this floor: cuts the next slice in order, if any is left to cut.</summary>
    public void CuttingSlice(GameObject? blade)
    {
        indexCutting++;
        if (indexCutting < sliceCakes.Length - 1 && sliceCakes[indexCutting]) sliceCakes[indexCutting].Cutting(blade);
    }

    /// <summary>The slow motion is over: the floor stops being one body and its slices leave one by one.</summary>
    public void AfterSlowSpeed()
    {
        var box = GetComponent<BoxCollider2D>();
        if (box) Destroy(box);
        foreach (var m in imagesSliceNotCutMask)
            if (m) m.SetActive(false);
        StartCoroutine(FallSlice());
    }

    /// <summary>Called after each finished cut.</summary>
    public void CutASlice() { }

    private IEnumerator<object?> FallSlice()
    {
        while (indexFallNow < sliceCakes.Length)
        {
            yield return new WaitForSeconds(0.1f);
            var slice = sliceCakes[indexFallNow];
            indexFallNow++;
            if (!slice) continue;
            slice.transform.SetParent(null, true);
            slice.isFall = true;
            slice.MakeSolid();
            var rb = slice.GetComponent<Rigidbody2D>() ?? slice.gameObject.AddComponent<Rigidbody2D>();
            rb.gravityScale = 3.5f;
        }
    }
}
