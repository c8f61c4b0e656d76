namespace CakeGame.Engine;

/// <summary>
/// Named sorting layers drawn in a fixed order (lower value first). "Default" always exists with
/// id 0 and value 0. The game defines its layer list once at start with <see cref="Define"/>; a
/// name nobody defined is added after the known ones (one log line), so drawing never fails.
/// Each runtime has its own layers.
/// </summary>
public static class SortingLayer
{
    private static SortingLayerTable Table => GameRuntime.Current.SortingLayers;

    /// <summary>Sets the draw order of layers: the listed names in order, "Default" where it appears (first if absent).</summary>
    public static void Define(params string[] namesInOrder) => Table.Define(namesInOrder);

    public static int NameToID(string? name) => Table.IdOf(string.IsNullOrEmpty(name) ? "Default" : name, log: true);

    public static string IDToName(int id) => Table.NameOf(id);

    /// <summary>Draw order of a layer (lower draws first).</summary>
    public static int GetLayerValueFromID(int id) => Table.ValueOf(id);

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));
}

/// <summary>The sorting layers of one runtime.</summary>
internal sealed class SortingLayerTable
{
    private readonly object _lock = new();
    private readonly List<string> _names = new() { "Default" };
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private readonly List<int> _values = new() { 0 };

    public void Define(string[] namesInOrder)
    {
        lock (_lock)
        {
            var order = namesInOrder.Distinct(StringComparer.Ordinal).ToList();
            if (!order.Contains("Default")) order.Insert(0, "Default");
            foreach (var n in order) IdOf(n, log: false);
            // Unlisted known layers keep their relative order after the listed ones.
            var rest = _names.Where(n => !order.Contains(n)).ToList();
            order.AddRange(rest);
            for (int i = 0; i < order.Count; i++) _values[_ids[order[i]]] = i;
        }
    }

    public string NameOf(int id)
    {
        lock (_lock) return (uint)id < (uint)_names.Count ? _names[id] : "Default";
    }

    public int ValueOf(int id)
    {
        lock (_lock) return (uint)id < (uint)_values.Count ? _values[id] : 0;
    }

    public int IdOf(string name, bool log)
    {
        lock (_lock)
        {
            if (_ids.TryGetValue(name, out int id)) return id;
            id = _names.Count;
            _names.Add(name);
            _ids[name] = id;
            _values.Add(_values.Count == 0 ? 0 : _values.Max() + 1);
            if (log) Debug.LogWarning($"Sorting layer '{name}' was not defined; it draws above the known layers");
            return id;
        }
    }
}
