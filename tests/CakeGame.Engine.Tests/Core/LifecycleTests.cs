/*
 * Pins down when component callbacks run and how objects are switched, destroyed, reparented and
 * found. Most tests attach a Recorder, advance the runtime frame by frame with Step or Run, and
 * compare the recorded callback order. Awake and OnEnable belong to the call that adds or
 * activates a component, Start and Update belong to a frame, and OnDisable and OnDestroy follow at
 * the end of the frame in which Destroy was called. Each test makes its own TestRuntime before any
 * GameObject, because objects are created in the current runtime.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Logs callbacks in the order they arrive. Awake and Start also record Field, which shows
    /// whether a value was set before or after each of them ran.
    /// </summary>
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
        // Start sees 7 although Awake saw 0, and the first Update follows Start in the same frame.
        t.Step();
        Assert.Equal(new[] { "awake:0", "enable", "start:7", "update" }, r.Log);
    }

    [Fact]
    public void TemplateWakesAfterItsBuilderSetFieldsAndInsideInstantiate()
    {
        using var t = new TestRuntime();
        var prefab = Prefab.Of("thing", () =>
        {
            var root = new GameObject("root");
            // Field is assigned after AddComponent returns, so a log of awake:3 proves that waking
            // was held back until the builder finished. Waking inside AddComponent, as it does
            // outside a template, would log awake:0.
            root.AddComponent<Recorder>().Field = 3;
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Recorder>().Field = 4;
            return root;
        });
        var parent = new GameObject("parent");
        var go = EngineObject.Instantiate(prefab, parent.transform);
        var rootRec = go.GetComponent<Recorder>()!;
        var childRec = go.transform.Find("child")!.gameObject.GetComponent<Recorder>()!;
        Assert.Equal(new[] { "awake:3", "enable" }, rootRec.Log);
        Assert.Equal(new[] { "awake:4", "enable" }, childRec.Log);
        Assert.Same(parent.transform, go.transform.parent);
        rootRec.Field = 9;
        t.Step();
        // Entries 0 and 1 are awake and enable, so Start is the third entry.
        Assert.Equal("start:9", rootRec.Log[2]);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenComparesAsMissing()
    {
        using var t = new TestRuntime();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        var child = new GameObject("c");
        child.transform.SetParent(go.transform);
        var cr = child.AddComponent<Recorder>();
        t.Step();
        EngineObject.Destroy(go);
        Assert.True(go != null); // still there until the frame ends
        Assert.True((bool)go);
        t.Step();
        Assert.True(go == null);
        Assert.False((bool)r);
        // Skips awake, enable, start and update, the four entries left by the first step.
        Assert.Equal(new[] { "update", "disable", "destroy" }, r.Log.Skip(4)); // the frame still runs its update
        // The child was never passed to Destroy; it ends because its parent does.
        Assert.Equal("destroy", cr.Log[^1]);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void DestroyWithDelayWaitsGameTime()
    {
        using var t = new TestRuntime();
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // The bounds straddle the delay at 60 frames a second: 29 frames make about 0.483 s, and
        // the 31 reached below about 0.517 s.
        t.Run(29);
        Assert.True(go != null);
        t.Run(2);
        Assert.True(go == null);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivationAndPairsEnableWithDisable()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        // The child is active itself but its parent is not, so adding the component must not wake
        // it.
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Log);
        t.Step();
        Assert.Empty(r.Log);
        parent.SetActive(true);
        Assert.Equal(new[] { "awake:0", "enable" }, r.Log);
        t.Step();
        parent.SetActive(false);
        // Repeating the same state must not log a second disable.
        parent.SetActive(false);
        Assert.Equal(new[] { "awake:0", "enable", "start:0", "update", "disable" }, r.Log);
        t.Step();
        Assert.Equal(5, r.Log.Count); // no update while inactive
    }

    // Switches another tree on or off from inside the walk that reaches it.
    private sealed class Switcher : Component
    {
        public GameObject? other;
        public int enables, disables, destroys;
        /// <summary>
        /// Counts first and then switches the other tree, so the nested walk runs while the outer
        /// walk is still on this component. A null other makes it a plain counter.
        /// </summary>
        protected internal override void OnEnable() { enables++; other?.SetActive(true); }
        protected internal override void OnDisable() { disables++; other?.SetActive(false); }
        protected internal override void OnDestroy() => destroys++;
    }

    [Fact]
    public void SwitchingATreeFromInsideAnotherReachesEveryPartOnceAtAnyDepthAndWidth()
    {
        using var t = new TestRuntime();
        // A chain deeper than the walk's levels made ahead, a node wider than their width, and at the
        // bottom a switch that turns on a second such tree while the first walk is still going.
        GameObject Tree(string name, List<Switcher> parts)
        {
            // Fills parts in a fixed order that the indexes below rely on: 0 to 23 are the chain
            // from the root down, 24 to 63 are the 40 leaves, and 64, the last, is the node that
            // holds the leaves.
            var root = new GameObject(name);
            var at = root;
            for (int depth = 0; depth < 24; depth++)
            {
                parts.Add(at.AddComponent<Switcher>());
                var next = new GameObject($"{name}{depth}");
                next.transform.SetParent(at.transform, false);
                at = next;
            }
            for (int i = 0; i < 40; i++)
            {
                var leaf = new GameObject($"{name}-leaf{i}");
                leaf.transform.SetParent(at.transform, false);
                parts.Add(leaf.AddComponent<Switcher>());
            }
            // Two below each of the first leaves: their copies must not take the leaves' place.
            for (int i = 0; i < 4; i++)
                for (int k = 0; k < 2; k++)
                {
                    // Left out of parts, so the counts that are checked stay those of the chain,
                    // the leaves and the bottom node.
                    var below = new GameObject($"{name}-leaf{i}-{k}");
                    below.transform.SetParent(at.transform.GetChild(i), false);
                    below.AddComponent<Switcher>();
                }
            // Added after the leaves so that it is the last entry, which lets second[^1] below
            // stand for the bottom of the tree.
            parts.Add(at.AddComponent<Switcher>());
            return root;
        }
        var first = new List<Switcher>();
        var second = new List<Switcher>();
        var a = Tree("a", first);
        var b = Tree("b", second);
        first[24].other = b; // the first leaf: its walk still has 39 leaves to go
        a.SetActive(false);
        b.SetActive(false);
        // Building the trees enabled every part once and the switching off disabled it, so both
        // counts go back to zero before the measured walks.
        foreach (var p in first.Concat(second)) p.enables = p.disables = 0;

        a.SetActive(true);
        // A part skipped by the nested walk would show 0 enables, and one visited twice would show
        // 2.
        Assert.All(first.Concat(second), p => Assert.Equal((1, 0), (p.enables, p.disables)));
        Assert.True(second[^1].gameObject.activeInHierarchy);

        a.SetActive(false);
        Assert.All(first.Concat(second), p => Assert.Equal((1, 1), (p.enables, p.disables)));
        // The second tree was never switched off directly here; the leaf's OnDisable did it.
        Assert.False(b.activeSelf);
        t.Step();

        // Ended the same way: the first tree's end switches the second off part way through its walk.
        a.SetActive(true);
        // The tree has been switched on a second time, so its end brings each part to two enables,
        // two disables and one destroy. The second tree is only switched off by the leaf, so its
        // destroy count stays 0 and it outlives the first.
        EngineObject.Destroy(a);
        t.Step();
        Assert.All(first, p => Assert.Equal((2, 2, 1), (p.enables, p.disables, p.destroys)));
        Assert.All(second, p => Assert.Equal((2, 2, 0), (p.enables, p.disables, p.destroys)));
        Assert.True(a == null);
        Assert.True(b != null && !b.activeSelf);
    }

    [Fact]
    public void ComponentsAddedDuringUpdateStartOnTheNextFrame()
    {
        using var t = new TestRuntime();
        Recorder? added = null;
        var go = new GameObject("a");
        // The ??= operator spawns one object only, although this callback runs on every frame.
        go.AddComponent<Spawner>().OnUpdate = () => added ??= new GameObject("b").AddComponent<Recorder>();
        t.Step();
        Assert.Equal(new[] { "awake:0", "enable" }, added!.Log);
        t.Step();
        Assert.Equal(new[] { "awake:0", "enable", "start:0", "update" }, added.Log);
    }

    /// <summary>
    /// Lets a test run its own code from inside the Update pass.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void TransformKeepsOrNotWorldPlacementWhenReparented()
    {
        using var t = new TestRuntime();
        var a = new GameObject("a");
        a.transform.position = new Vector3(10, 0, 0);
        a.transform.localScale = new Vector3(2, 2, 1);
        a.transform.localEulerAngles = new Vector3(0, 0, 90);
        var b = new GameObject("b");
        b.transform.position = new Vector3(12, 0, 0);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        AssertNear(new Vector3(12, 0, 0), b.transform.position);
        // The world offset from the parent is (2, 0, 0). Undoing the 90 degree turn gives (0, -2,
        // 0), and undoing the scale of 2 gives (0, -1, 0).
        AssertNear(new Vector3(0, -1, 0), b.transform.localPosition);

        var c = new GameObject("c");
        c.transform.localPosition = new Vector3(1, 0, 0);
        c.transform.SetParent(a.transform, worldPositionStays: false);
        // Here the local position is kept instead: (1, 0, 0) is scaled to (2, 0, 0), turned to (0,
        // 2, 0), and moved by the parent's position to (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), c.transform.position);
        Assert.Equal(90f, c.transform.eulerAngles.Z, 3);
        Assert.Equal(new[] { "b", "c" }, a.transform.Children.Select(x => x.name));
        c.transform.SetAsFirstSibling();
        Assert.Equal(0, c.transform.GetSiblingIndex());
    }

    /// <summary>
    /// Compares by distance, because rotating and scaling leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void FindsByNamePathTypeAndTag()
    {
        using var t = new TestRuntime();
        var a = new GameObject("Canvas") { tag = "UI" };
        var b = new GameObject("Panel");
        b.transform.SetParent(a.transform);
        b.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Spawner>();
        Assert.Same(b, GameObject.Find("Canvas/Panel"));
        Assert.Same(b, GameObject.Find("Panel"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(a, GameObject.FindWithTag("UI"));
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>());
        // The only Spawner sits on the inactive object, so it is found only when inactive objects
        // are asked for.
        Assert.Null(EngineObject.FindObjectOfType<Spawner>());
        Assert.NotNull(EngineObject.FindObjectOfType<Spawner>(includeInactive: true));
    }
}
