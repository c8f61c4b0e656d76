using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Usage: AllocTrace TRACE.nettrace [depth]
// Prints the objects allocated between the bench's measure marks (the types MeasureBegin and
// MeasureEnd, made just outside the counted frames) on the marking thread, grouped by type and stack.
// ALLOCTRACE_ALL=1 keeps what the bench itself makes between frames (its GPU fence and read-back).
if (args.Length < 1) { Console.Error.WriteLine("usage: AllocTrace TRACE.nettrace [depth]"); return 2; }
int depth = args.Length > 1 ? int.Parse(args[1]) : 14;
bool all = Environment.GetEnvironmentVariable("ALLOCTRACE_ALL") is not null;
using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(args[0]));
int thread = -1, windows = 0;
bool inside = false;
var groups = new Dictionary<string, (int count, long bytes)>();
// Allocation events name their type by id; the type events before them give the names.
var names = new Dictionary<ulong, string>();
foreach (var ev in log.Events)
{
    if (ev is GCBulkTypeTraceData bulk)
    {
        for (int i = 0; i < bulk.Count; i++) names[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
        continue;
    }
    if (ev is not GCSampledObjectAllocationTraceData a) continue;
    string type = names.TryGetValue(a.TypeID, out var n) ? n : $"type {a.TypeID:x}";
    if (type.EndsWith("MeasureBegin")) { inside = true; thread = a.ThreadID; windows++; continue; }
    if (type.EndsWith("MeasureEnd")) { inside = false; continue; }
    if (!inside || a.ThreadID != thread) continue;
    var sb = new System.Text.StringBuilder().Append(type).Append('\n');
    string? firstOurs = null;
    int k = 0;
    for (var stack = a.CallStack(); stack is not null; stack = stack.Caller, k++)
    {
        string m = stack.CodeAddress.FullMethodName;
        if (firstOurs is null && m.StartsWith("CakeGame.")) firstOurs = m;
        if (k < depth) sb.Append("    ").Append(m).Append('\n');
    }
    // The bench's own GPU fence and read-back between frames are made outside the counted bytes.
    bool benchOwn = firstOurs is not null && firstOurs.StartsWith("CakeGame.Bench.")
        && !firstOurs.StartsWith("CakeGame.Bench.ScenePlay.Step") && !firstOurs.StartsWith("CakeGame.Bench.ScenePlay.DrawFrame");
    if (benchOwn && !all) continue;
    string key = sb.ToString();
    groups.TryGetValue(key, out var g);
    groups[key] = (g.count + 1, g.bytes + (long)a.TotalSizeForTypeSample);
}
Console.WriteLine($"{windows} measured window(s); {groups.Values.Sum(g => g.count)} allocations in them");
foreach (var (key, g) in groups.OrderByDescending(kv => kv.Value.bytes))
    Console.WriteLine($"{g.count} x, {g.bytes} B: {key}");
return 0;
