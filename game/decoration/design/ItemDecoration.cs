namespace CakeGame;

/// <summary>
/// A decoration that follows the held mouse and snaps onto the grid cell under it when let go, showing
/// the picture of that cell's kind and mirrored like the cell.
/// </summary>
public sealed class ItemDecoration : Component
{
    public Camera? camera;
    public Sprite?[] sprites = new Sprite?[3];
    public bool isPateIntoCake;
    public bool isMove;
    public Vector3 posWold;
    public RaycastHit2D hit;
    public Vector3 pos;
    public SpriteRenderer? spriteRenderer;

    protected override void Start()
    {
        camera ??= Camera.main;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    /// <summary>The cell straight below, looked for at every physics step.</summary>
    protected override void FixedUpdate()
    {
        var p = transform.position;
        hit = Physics2D.Raycast(new Vector2(p.X, p.Y), new Vector2(0, -1));
    }

    private GridItem? Cell => hit.collider is { } c && c ? c.GetComponent<GridItem>() : null;

    protected override void Update()
    {
        if (Input.GetMouseButtonUp(0) && Cell is { } under)
        {
            PateIntoCake(under);
            return;
        }
        if (!Input.GetMouseButton(0) || !isMove || camera is null || !camera) return;
        var m = Input.mousePosition;
        posWold = camera.ScreenToWorldPoint(new Vector2(m.X, m.Y));
        pos = new Vector3(posWold.X, posWold.Y, transform.position.Z);
        transform.position = pos;
        if (Cell is { } cell) Show(cell.typeGrid);
    }

    /// <summary>Settles on the cell: its kind's picture, its place, mirrored as the cell is.</summary>
    public void PateIntoCake(GridItem cell)
    {
        isMove = false;
        isPateIntoCake = true;
        Show(cell.typeGrid);
        var at = cell.transform.position;
        transform.position = new Vector3(at.X, at.Y, transform.position.Z);
        var s = transform.localScale;
        float sign = cell.transform.localScale.X < 0 ? -1f : 1f;
        transform.localScale = new Vector3(MathF.Abs(s.X) * sign, s.Y, s.Z);
    }

    private void Show(TypeGrid kind)
    {
        int i = (int)kind;
        if (spriteRenderer && i >= 0 && i < sprites.Length && sprites[i] is { } sprite) spriteRenderer!.sprite = sprite;
    }

    protected override void OnDestroy() => sprites = Array.Empty<Sprite?>();
}
