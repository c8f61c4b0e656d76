namespace CakeGame.Engine;

/// <summary>
/// A set of object layers as a bit mask (bit n = layer n). Layer names live in a small table of the
/// current runtime: the built-in names plus any the game registers at start-up.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static PhysicsLayerNames Names => GameRuntime.Current.PhysicsLayers;

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        return Names.LayerOf(layerName);
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= LayerCount) return "";
        return Names.NameOf(layer);
    }

    /// <summary>A mask of the named layers; unknown names are skipped (and logged).</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) { Debug.LogWarning($"LayerMask.GetMask: no layer named '{n}'"); continue; }
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names a layer (the game's own layers, registered once at start-up).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31");
        ArgumentNullException.ThrowIfNull(name);
        Names.Set(layer, name);
    }

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override string ToString() => $"LayerMask(0x{value:X8})";
}

/// <summary>The physics layer names of one runtime.</summary>
internal sealed class PhysicsLayerNames
{
    private readonly object _lock = new();
    private readonly string[] _names = new string[LayerMask.LayerCount];

    public PhysicsLayerNames()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public int LayerOf(string name)
    {
        lock (_lock) return Array.IndexOf(_names, name);
    }

    public string NameOf(int layer)
    {
        lock (_lock) return _names[layer];
    }

    public void Set(int layer, string name)
    {
        lock (_lock)
        {
            for (int i = 0; i < _names.Length; i++)
                if (i != layer && name.Length > 0 && _names[i] == name)
                    throw new ArgumentException($"Layer name '{name}' is already used by layer {i}", nameof(name));
            _names[layer] = name;
        }
    }
}
