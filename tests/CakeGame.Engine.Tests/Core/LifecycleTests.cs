using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        public int Field;
        protected internal override void Awake() => Log.Add($"awake:{Field}");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void Start() => Log.Add($"start:{Field}");
        protected internal override void Update() => Log.Add("update");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
    }

    [Fact]
    public void WakeAndEnableRunInsideAddStartWaitsForTheFrame()
    {
        using var t = new TestRuntime();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "awake:0", "enable" }, r.Log);
        r.Field = 7; // the opener sets fields between creation and start
        t.Step();
        Assert.Equal(new[] { "awake:0", "enable", "start:7", "update" }, r.Log);
    }
}
