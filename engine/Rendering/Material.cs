namespace CakeGame.Engine;

/// <summary>
/// Named float and colour properties handed to the draw with each renderer ("_SpriteFade" and the
/// like). The drawing itself interprets nothing but the tint hook <see cref="RenderContext.MaterialTint"/>;
/// effects are wired by whoever owns them.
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
    }

    public string name { get; set; }
    public string shader { get; set; }
    /// <summary>Bumped on every change, so cached draw state can notice.</summary>
    public int Version { get; private set; }

    public void SetFloat(string property, float value) { _floats[property] = value; Version++; }
    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) { _colors[property] = value; Version++; }
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.White;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);
    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>The "_Color" property, as scene code reads it.</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
}
