using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

// Usage: AllocTrace TRACE.nettrace [depth]
// Prints the objects allocated between the bench's measure marks (the types MeasureBegin and
// MeasureEnd, made just outside the counted frames) on the marking thread, grouped by type and stack.
if (args.Length < 1) { Console.Error.WriteLine("usage: AllocTrace TRACE.nettrace [depth]"); return 2; }
int depth = args.Length > 1 ? int.Parse(args[1]) : 14;
string etlx = TraceLog.CreateFromEventPipeDataFile(args[0]);
using var log = new TraceLog(etlx);
int thread = -1; bool inside = false; int windows = 0;
var groups = new Dictionary<string, (int count, long bytes)>();
var names = new Dictionary<ulong, string>();
bool diag = Environment.GetEnvironmentVariable("ALLOCTRACE_DIAG") is not null;
int unnamed = 0;
var seen = new Dictionary<string, int>();
foreach (var ev in log.Events)
{
    if (ev is GCBulkTypeTraceData bulk)
    {
        for (int i = 0; i < bulk.Count; i++)
        {
            var v = bulk.Values(i);
            if (diag && names.Count < 5 || diag && v.TypeName.Contains("Measure")) Console.WriteLine($"bulk {v.TypeID:x} '{v.TypeName}' flags {v.Flags} cor {v.CorElementType}");
            names[v.TypeID] = v.TypeName;
        }
        continue;
    }
    if (ev is not GCSampledObjectAllocationTraceData a) continue;
    string type = names.TryGetValue(a.TypeID, out var n) ? n : $"type {a.TypeID:x}";
    if (n is null) unnamed++;
    if (diag) { seen.TryGetValue(type, out int c); seen[type] = c + 1; }
    if (diag && type.Contains("Measure")) Console.WriteLine($"mark {type} thread {a.ThreadID}");
    if (type.EndsWith("MeasureBegin")) { inside = true; thread = a.ThreadID; windows++; continue; }
    if (type.EndsWith("MeasureEnd")) { inside = false; continue; }
    if (!inside || a.ThreadID != thread) continue;
    var stack = a.CallStack();
    var sb = new System.Text.StringBuilder();
    sb.Append(type).Append('\n');
    string? firstOurs = null;
    for (int i = 0; stack is not null; i++, stack = stack.Caller)
    {
        string m = stack.CodeAddress.FullMethodName;
        if (firstOurs is null && m.StartsWith("CakeGame.")) firstOurs = m;
        if (i < depth) sb.Append("    ").Append(m).Append('\n');
    }
    // The bench's own GPU fence and read-back between frames are made outside the counted bytes.
    if (firstOurs is not null && firstOurs.StartsWith("CakeGame.Bench.") && !firstOurs.StartsWith("CakeGame.Bench.ScenePlay.Step")
        && !firstOurs.StartsWith("CakeGame.Bench.ScenePlay.DrawFrame")
        && Environment.GetEnvironmentVariable("ALLOCTRACE_ALL") is null) continue;
    string key = sb.ToString();
    groups.TryGetValue(key, out var g);
    groups[key] = (g.count + 1, g.bytes + (long)a.TotalSizeForTypeSample);
}
if (Environment.GetEnvironmentVariable("ALLOCTRACE_DIAG") is not null)
    foreach (var g in log.Events.GroupBy(e => e.EventName).OrderByDescending(g => g.Count()).Take(15)) Console.WriteLine($"{g.Key}: {g.Count()}");
if (diag) foreach (var kv in seen.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"  {kv.Key}: {kv.Value}");
Console.WriteLine($"{names.Count} type names, {names.Values.Count(n => n.Length > 0)} named ({unnamed} allocations unnamed); {windows} measured window(s); {groups.Values.Sum(g => g.count)} sampled allocations");
foreach (var (key, g) in groups.OrderByDescending(kv => kv.Value.bytes))
    Console.WriteLine($"{g.count} x, {g.bytes} B: {key}");
return 0;
