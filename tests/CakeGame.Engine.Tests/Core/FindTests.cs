using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

/// <summary>Lookups by name, path and tag: which object wins when several match.</summary>
public class FindTests
{
    private static GameObject Child(GameObject parent, string name, string tag = "Untagged")
    {
        var g = new GameObject(name) { tag = tag };
        g.transform.SetParent(parent.transform);
        return g;
    }

    // The active scene, then the objects kept across loads:
    //   A ── x (tag T) ── y (tag T)
    //     └─ B ── x (tag T)
    //   x (tag T)
    //   [kept] x (tag T)
    private sealed class Tree
    {
        public readonly GameObject a, ax, axy, b, bx, rootX, keptX;

        public Tree()
        {
            a = new GameObject("A");
            ax = Child(a, "x", "T");
            axy = Child(ax, "y", "T");
            b = Child(a, "B");
            bx = Child(b, "x", "T");
            rootX = new GameObject("x") { tag = "T" };
            keptX = new GameObject("x") { tag = "T" };
            EngineObject.DontDestroyOnLoad(keptX);
        }
    }

    [Fact]
    public void NameAndTagFindTheFirstActiveObjectDepthFirstWithTheKeptObjectsLast()
    {
        using var t = new TestRuntime();
        var tree = new Tree();
        Assert.Equal(new[] { tree.ax, tree.axy, tree.bx, tree.rootX, tree.keptX }, GameObject.FindGameObjectsWithTag("T"));

        // Each step takes the winner out of the running: a child before a later sibling's subtree, a subtree before a
        // later root, the scene before the kept objects; hidden or on its way out, an object is passed over.
        var expected = new[] { tree.ax, tree.bx, tree.rootX, tree.keptX };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Same(expected[i], GameObject.Find("x"));
            Assert.Same(expected[i], GameObject.FindWithTag("T"));
            if (i % 2 == 0) expected[i].SetActive(false);
            else EngineObject.Destroy(expected[i]); // marked now, gone at the frame's end
        }
        Assert.Null(GameObject.Find("x"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("T"));
    }

    [Fact]
    public void AChildOfAHiddenParentIsNotFoundButOneUnderAParentOnItsWayOutStillIs()
    {
        using var t = new TestRuntime();
        var tree = new Tree();
        tree.ax.SetActive(false);
        Assert.Same(tree.bx, GameObject.FindWithTag("T")); // y is under the hidden x
        t.Step();
        tree.ax.SetActive(true);
        EngineObject.Destroy(tree.ax);
        // Only the marked object itself is passed over, as it always was: its child is found until the frame ends.
        Assert.Same(tree.axy, GameObject.FindWithTag("T"));
        t.Step();
        Assert.Same(tree.bx, GameObject.FindWithTag("T"));
    }

    [Theory]
    [InlineData("A/B/x", "bx")]
    [InlineData("/A/B/x", "bx")]
    [InlineData("//A/x/y", "axy")]
    [InlineData("A/x", "ax")]
    [InlineData("/A", "a")]      // a path of one name is that root
    [InlineData("/x", "rootX")]  // a root only, not the x under A
    [InlineData("B/x", null)]    // a path starts at a root
    [InlineData("A/B/y", null)]
    [InlineData("A/", null)]     // the empty name after the slash is a child named ""
    [InlineData("A//x", null)]
    public void APathStartsAtARootAndFollowsNamedChildren(string path, string? found)
    {
        using var t = new TestRuntime();
        var tree = new Tree();
        var expected = found switch
        {
            "bx" => tree.bx, "axy" => tree.axy, "ax" => tree.ax, "a" => tree.a, "rootX" => tree.rootX, _ => null,
        };
        Assert.Same(expected, GameObject.Find(path));
    }

    [Fact]
    public void APathTakesTheFirstChildOfEachNameAndTriesEveryRootOfTheFirst()
    {
        using var t = new TestRuntime();
        var first = new GameObject("Canvas");
        var emptyPanel = Child(first, "Panel");
        Child(Child(first, "Panel"), "Button"); // a second Panel under the first canvas: never looked into
        var second = new GameObject("Canvas");
        var panel = Child(second, "Panel");
        var button = Child(panel, "Button");

        Assert.Same(button, GameObject.Find("Canvas/Panel/Button"));
        Assert.Same(emptyPanel, GameObject.Find("Canvas/Panel"));
        // A hidden end of the path, or a hidden root, sends the search on to the next root.
        emptyPanel.SetActive(false);
        Assert.Same(panel, GameObject.Find("Canvas/Panel"));
        emptyPanel.SetActive(true);
        first.SetActive(false);
        Assert.Same(panel, GameObject.Find("Canvas/Panel"));
        button.SetActive(false);
        Assert.Null(GameObject.Find("Canvas/Panel/Button"));
    }
}
