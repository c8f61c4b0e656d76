namespace CakeGame.Engine;

/// <summary>
/// Base of everything the cameras draw. Renderers register with the runtime's <see cref="RenderSystem"/>
/// when created and are drawn while active and enabled, sorted by sorting layer, order in layer, then
/// distance to the camera (farther first), then creation order. Subclasses draw in <see cref="Draw"/>
/// through the <see cref="RenderContext"/> in world units.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _material;
    private bool _ownsMaterial;
    private int _sortingLayerID;
    internal int drawIndex;

    protected Renderer() => GameRuntime.Current.GetSystem<RenderSystem>().Register(this);

    public int sortingLayerID { get => _sortingLayerID; set => _sortingLayerID = value; }
    public string sortingLayerName { get => SortingLayer.IDToName(_sortingLayerID); set => _sortingLayerID = SortingLayer.NameToID(value); }
    public int sortingOrder { get; set; }

    /// <summary>The shared material (several renderers may hold the same one).</summary>
    public Material sharedMaterial
    {
        get => _material ??= new Material();
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first access.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material is null ? new Material() : new Material(_material);
                _material.owner = this;
                _ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; _ownsMaterial = true; if (value is not null) value.owner = this; }
    }

    /// <summary>The material if one was ever set or asked for, else null (no allocation at draw time).</summary>
    protected Material? currentMaterial => _material;

    /// <summary>World position used for the distance sort.</summary>
    public virtual Vector3 SortPosition => transform.position;

    /// <summary>Draws this renderer in world space with the camera's transform already set.</summary>
    public abstract void Draw(RenderContext context);
}
