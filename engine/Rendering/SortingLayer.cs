namespace CakeGame.Engine;

/// <summary>
/// Named sorting layers drawn in a fixed order (lower value first). "Default" always exists with
/// id 0 and value 0. The game defines its layer list once at start with <see cref="Define"/>; a
/// name nobody defined is added after the known ones (one log line), so drawing never fails.
/// </summary>
public static class SortingLayer
{
    private static readonly object s_lock = new();
    private static readonly List<string> s_names = new() { "Default" };
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private static readonly List<int> s_values = new() { 0 };

    /// <summary>Sets the draw order of layers: the listed names in order, "Default" where it appears (first if absent).</summary>
    public static void Define(params string[] namesInOrder)
    {
        lock (s_lock)
        {
            var order = namesInOrder.Distinct(StringComparer.Ordinal).ToList();
            if (!order.Contains("Default")) order.Insert(0, "Default");
            foreach (var n in order) IdOf(n, log: false);
            // Unlisted known layers keep their relative order after the listed ones.
            var rest = s_names.Where(n => !order.Contains(n)).ToList();
            order.AddRange(rest);
            for (int i = 0; i < order.Count; i++) s_values[s_ids[order[i]]] = i;
        }
    }

    public static int NameToID(string? name)
    {
        lock (s_lock) return IdOf(string.IsNullOrEmpty(name) ? "Default" : name, log: true);
    }

    public static string IDToName(int id)
    {
        lock (s_lock) return (uint)id < (uint)s_names.Count ? s_names[id] : "Default";
    }

    /// <summary>Draw order of a layer (lower draws first).</summary>
    public static int GetLayerValueFromID(int id)
    {
        lock (s_lock) return (uint)id < (uint)s_values.Count ? s_values[id] : 0;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    private static int IdOf(string name, bool log)
    {
        if (s_ids.TryGetValue(name, out int id)) return id;
        id = s_names.Count;
        s_names.Add(name);
        s_ids[name] = id;
        s_values.Add(s_values.Count == 0 ? 0 : s_values.Max() + 1);
        if (log) Debug.LogWarning($"Sorting layer '{name}' was not defined; it draws above the known layers");
        return id;
    }
}
