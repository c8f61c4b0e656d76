namespace CakeGame.Engine;

/// <summary>
/// Wires the UI toolkit into a runtime. Hosts (the window host, the headless host of tests and tools)
/// call <see cref="Install"/> once after creating the runtime: it creates the UI system (canvases,
/// pointer routing, the UI's drawing pass).
/// </summary>
public static class UiModule
{
    public static void Install(GameRuntime runtime)
    {
        UISystem.Of(runtime);
    }
}

/// <summary>The sprites one slot has shown, by path: a slot that blinks or swaps attachments every frame
/// (a fuse's flame, a flip-book) looks its sprites up once. They come from the rig's own
/// <see cref="SkeletonData.Sprites"/> when it has them, else from the content.</summary>
internal sealed class SlotSprites(SkeletonAnimation owner)
{
    private readonly Dictionary<string, Sprite?> _byPath = new(2);

    public Sprite? Get(string path)
    {
        if (!_byPath.TryGetValue(path, out var sprite))
            _byPath[path] = sprite = owner.skeletonData?.Sprites is { } own ? own(path) : Content.LoadSprite(path);
        return sprite;
    }
}

/// <summary>A slot of a world rig: a sprite renderer on the slot's object, sorted by slot order.</summary>
public sealed class SpriteSlotView : ISlotView
{
    private readonly SpriteRenderer _renderer;
    private readonly SkeletonAnimation _owner;
    private readonly SlotSprites _sprites;
    private string? _path;

    public SpriteSlotView(GameObject slot, SkeletonAnimation owner)
    {
        _owner = owner;
        _sprites = new SlotSprites(owner);
        _renderer = slot.AddComponent<SpriteRenderer>();
        _renderer.enabled = false;
    }

    public SpriteRenderer renderer => _renderer;

    public void Show(string? spritePath, Color color, int order)
    {
        if (_renderer.IsDestroyed) return;
        if (spritePath != _path)
        {
            _path = spritePath;
            _renderer.sprite = spritePath is null ? null : _sprites.Get(spritePath);
        }
        _renderer.enabled = _renderer.sprite is not null;
        _renderer.color = color;
        _renderer.sortingOrder = order;
        _renderer.sortingLayerName = _owner.sortingLayerName;
    }
}

/// <summary>A slot of a UI rig: an image on the slot's object at the sprite's native size and pivot.</summary>
public sealed class ImageSlotView : ISlotView
{
    private readonly SlotSprites _sprites;
    private string? _path;

    public ImageSlotView(GameObject slot, SkeletonAnimation owner)
    {
        _sprites = new SlotSprites(owner);
        RectTransform.Of(slot);
        image = slot.AddComponent<Image>();
        image.raycastTarget = false;
        image.enabled = false;
    }

    public Image image { get; }
    public int order { get; private set; }

    public void Show(string? spritePath, Color color, int order)
    {
        if (image.IsDestroyed) return;
        this.order = order;
        if (spritePath != _path)
        {
            _path = spritePath;
            var sprite = spritePath is null ? null : _sprites.Get(spritePath);
            image.sprite = sprite;
            if (sprite is not null)
            {
                var rt = image.rectTransform;
                rt.pivot = sprite.pivot;
                image.SetNativeSize();
                rt.anchoredPosition = Vector2.Zero;
            }
        }
        image.enabled = image.sprite is not null;
        image.color = color;
    }
}

/// <summary>
/// A named animation shown in a canvas (the loading curtain in the top canvas). Bone units are canvas
/// units (reference pixels); slots are images drawn in slot order. Use it like <see cref="SkeletonAnimation"/>:
/// set <see cref="SkeletonAnimation.dataPath"/> (or <see cref="SkeletonAnimation.skeletonData"/>) before
/// it wakes, then play through <see cref="SkeletonAnimation.AnimationState"/>. Fades through <see cref="IColorTarget"/>.
/// </summary>
public class SkeletonGraphic : SkeletonAnimation, IColorTarget
{
    private readonly List<ImageSlotView> _views = new();
    private ImageSlotView[] _sorted = Array.Empty<ImageSlotView>();

    public SkeletonGraphic()
    {
        pixelsPerUnit = 1f;
        ViewFactory = (go, _) =>
        {
            var v = new ImageSlotView(go, this);
            _views.Add(v);
            // The draw order's buffer grows with the rig, so its first draw makes nothing.
            if (_sorted.Length < _views.Count) Array.Resize(ref _sorted, _views.Count);
            return v;
        };
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The slot images (in slot order).</summary>
    public IReadOnlyList<ImageSlotView> slotViews => _views;

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        base.Awake();
    }

    internal void DrawSlots(UIDrawContext ctx, float alpha)
    {
        int removed = _views.RemoveAll(static v => v.image.IsDestroyed);
        int count = _views.Count;
        if (_sorted.Length < count) Array.Resize(ref _sorted, count);
        if (removed > 0) Array.Clear(_sorted, count, _sorted.Length - count);
        _views.CopyTo(_sorted);
        var order = _sorted.AsSpan(0, count);
        order.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var v in order)
        {
            var img = v.image;
            if (!img.enabled || !img.gameObject.activeInHierarchy) continue;
            img.DrawUI(ctx, alpha);
        }
    }
}
