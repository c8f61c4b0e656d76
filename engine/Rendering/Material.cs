namespace CakeGame.Engine;

/// <summary>
/// Named float and colour properties handed to the draw with each renderer. The drawing honours the
/// properties of <see cref="MaterialProperty"/> ("_SpriteFade", "_Color", "_OverlayColor" and
/// "_OverlayAmount").
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string shaderName = "Sprites/Default") { shader = shaderName; name = shaderName; }

    /// <summary>A copy with the same properties (renderers get their own instance on first write).</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        _mainTexture = source._mainTexture;
    }

    private Texture? _mainTexture;
    private MaterialLook _look;
    private int _lookVersion = -1;

    public string name { get; set; }
    public string shader { get; set; }
    /// <summary>Bumped on every change, so cached draw state can notice.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    /// <summary>The value set, else the drawing's default (1 for "_SpriteFade", 0 otherwise), so a tween of
    /// a property never set starts from what is on screen.</summary>
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : MaterialProperty.DefaultFloat(property);
    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.White;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);
    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>The "_Color" property, as scene code reads it.</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The picture this material shows on meshes (the batter surface); sprites bring their own.</summary>
    public Texture? mainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }

    /// <summary>The renderer (or UI graphic) this material belongs to, if any: tweens of the material die with it.</summary>
    public Component? owner { get; internal set; }

    /// <summary>The drawing's reading of the standard properties, recomputed only after a change.</summary>
    internal ref readonly MaterialLook Look
    {
        get
        {
            if (_lookVersion != Version) { _look = MaterialLook.From(this); _lookVersion = Version; }
            return ref _look;
        }
    }
}
