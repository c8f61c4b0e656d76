/*
 * Drives scene loading and event dispatch through a test runtime that moves only when a test steps
 * it. SceneTests registers scenes as build callbacks under unique names, loads one at once with
 * LoadSceneNow, then asks for the next through SceneManager and checks the state before and after
 * a step. That pattern covers what survives a switch, when a held background load completes, and
 * what an unload resets. EventDispatcherTests needs no runtime: it posts to a dispatcher of its
 * own and checks who hears what, and which boxed payloads are shared.
 */
using CakeGame.Engine;
using CakeGame.Engine.Tests.Rendering;
using CakeGame.Tools.AtlasGen;

namespace CakeGame.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Singleton : Component
    {
        /// <summary>
        /// Static, so it outlives the runtime of the test that set it; a test has to null it before
        /// loading, or the first copy would take itself for a duplicate.
        /// </summary>
        public static Singleton? instance;
        protected internal override void Awake()
        {
            // The return keeps a duplicate from taking over instance or marking itself persistent
            // before its object is destroyed.
            if (instance != null && instance != this) { Destroy(gameObject); return; }
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// Scenes are registered through a static call, so eight hex digits of a new GUID keep the
    /// names of different tests and theory rows apart.
    /// </summary>
    private static string Unique(string n) => n + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void DirectLoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsPersistentObjects()
    {
        using var t = new TestRuntime();
        Singleton.instance = null;
        string a = Unique("A"), b = Unique("B");
        SceneManager.Register(a, _ => { new GameObject("boot").AddComponent<Singleton>(); new GameObject("a-thing"); });
        SceneManager.Register(b, _ => new GameObject("b-thing").AddComponent<Marker>());
        t.Runtime.LoadSceneNow(a);
        var keep = Singleton.instance!;
        var aThing = GameObject.Find("a-thing")!;
        SceneManager.LoadScene(b);
        // LoadScene has only queued the switch, so the old scene stays active until the step
        // below.
        Assert.Equal(a, SceneManager.GetActiveScene().name);
        t.Step();
        Assert.Equal(b, SceneManager.GetActiveScene().name);
        // The local still holds its C# reference, so this relies on the engine's own == reporting
        // a destroyed object as null; Assert.Null would look at the reference instead.
        Assert.True(aThing == null);
        Assert.True(keep != null);
        Assert.NotNull(GameObject.Find("b-thing"));

        // Loading the boot scene again: the second copy destroys itself, the first stays.
        SceneManager.LoadScene(a);
        // The first step brings the scene in, and the second gives the duplicate's Destroy a frame
        // to take effect before the count.
        t.Step();
        t.Step();
        Assert.Same(keep, Singleton.instance);
        Assert.Single(EngineObject.FindObjectsOfType<Singleton>());
    }

    [Fact]
    public void BackgroundLoadHoldsAtNinetyPercentUntilAllowed()
    {
        using var t = new TestRuntime(asyncLoadFrames: 3);
        string a = Unique("A"), b = Unique("B");
        SceneManager.Register(a, _ => { });
        SceneManager.Register(b, _ => new GameObject("b-thing"));
        t.Runtime.LoadSceneNow(a);
        var op = SceneManager.LoadSceneAsync(b);
        op.allowSceneActivation = false;
        bool completed = false;
        op.completed += _ => completed = true;
        // Ten frames are well past the three the load takes, so only the missing permission can
        // still hold it at 0.9.
        t.Run(10);
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.Equal(a, SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        t.Step();
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal(b, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnloadDropsTheScenesListenersAndReleasesItsTimeScale()
    {
        using var t = new TestRuntime();
        string a = Unique("A"), b = Unique("B");
        SceneManager.Register(a, _ => { });
        SceneManager.Register(b, _ => { });
        t.Runtime.LoadSceneNow(a);
        // Taken while the scene is active, so the same dispatcher can be posted to after its scene
        // is gone.
        var events = SceneManager.GetActiveScene().Events;
        int heard = 0;
        events.RegisterListener(1, _ => heard++);
        Time.timeScale = 2.4f; // the oven speeds up its own scene
        SceneManager.LoadScene(b);
        t.Step();
        events.PostEvent(1);
        Assert.Equal(0, heard);
        Assert.Equal(0, events.TotalListeners);
        // The plain 2.4 set above went back to 1 with its scene, unlike the persistent 0.5 set
        // next.
        Assert.Equal(1f, Time.timeScale);

        Time.SetTimeScalePersistent(0.5f); // the loader's value outlives the scene
        SceneManager.LoadScene(a);
        t.Step();
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var t = new TestRuntime();
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += (_, m) => lines.Add(m);
        var before = SceneManager.GetActiveScene();
        SceneManager.LoadScene("NoSuchScene");
        t.Step();
        // Same instance, not just same name: a failed load must leave the active scene untouched
        // rather than rebuild it.
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.Contains(lines, l => l.Contains("NoSuchScene"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the page table read on the worker too, while the window opens
    public void ADirectLoadWaitsForTheContentReadAheadForItsScene(bool fromAWorker)
    {
        // The first scene's pictures are read on a worker while the window opens: its build must find them
        // read, not read them again on the game thread (nor miss them because the frame has not run yet).
        using var t = new ContentRuntime();
        t.Write("Boot/Logo.svg", ContentRuntime.Svg(8, 8, "#FFFFFF"));
        t.Write("Other/Thing.svg", ContentRuntime.Svg(8, 8, "#FF0000"));
        // Packs the two pictures into pages on disk; it has to run after both are written and
        // before anything is prepared.
        AtlasBuilder.Build(t.ContentRoot, TexturePages.FolderOf(t.ContentRoot));
        string boot = Unique("Boot"), other = Unique("Other");
        Sprite? logo = null, thing = null;
        // The build asks for both sprites but only the "Boot" folder is prepared, which is what
        // makes the two HoldsPixels checks below differ.
        SceneManager.Register(boot, _ => { logo = CakeGame.Engine.Content.LoadSprite("Boot/Logo"); thing = CakeGame.Engine.Content.LoadSprite("Other/Thing"); });
        var cache = t.Runtime.GetSystem<ContentCache>();

        if (fromAWorker) t.Runtime.PrepareFirstScene(boot, "Boot");
        else CakeGame.Engine.Content.PrepareScene(boot, "Boot");
        t.Runtime.LoadSceneNow(boot);

        Assert.True(logo!.texture.HoldsPixels);   // installed before the build, no frame stepped
        Assert.False(thing!.texture.HoldsPixels); // not asked for: read when first drawn
        Assert.Equal(1, cache.PageReads);
        // The sprite is a region of a larger page, so the sample is taken 2 pixels in from its
        // rect's corner. The read count after it shows that the pixel came from memory.
        Assert.Equal(new Color(255, 255, 255, 255), logo.texture.GetPixel((int)logo.rect.x + 2, (int)logo.rect.y + 2));
        Assert.Equal(1, cache.PageReads);

        // Without a preparation a direct load goes on as before.
        SceneManager.Register(other, _ => { });
        t.Runtime.LoadSceneNow(other);
        Assert.DoesNotContain(t.Log, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }
}

public class EventDispatcherTests
{
    private enum Ev { A = 1, B = 2 }

    [Fact]
    public void ListenersAddedOrRemovedWhilePostingAreSafe()
    {
        var d = new EventDispatcher();
        var log = new List<string>();
        // Declared before it is assigned because first captures the variable, not its value; by
        // the time first runs it holds the real listener.
        Action<object?>? second = null;
        Action<object?> late = _ => log.Add("late");
        Action<object?> first = p =>
        {
            log.Add("first:" + p);
            d.RemoveListener(Ev.A, second!); // removed before its turn: not called
            d.RegisterListener(Ev.A, late);  // added mid-post: hears the next post
        };
        second = _ => log.Add("second");
        d.RegisterListener(Ev.A, first);
        d.RegisterListener(Ev.A, second);
        d.PostEvent(Ev.A, 5);
        Assert.Equal(new[] { "first:5" }, log);
        log.Clear();
        // No payload arrives as null, which concatenates to "first:". This post also registers
        // late again, yet late is heard just once in it.
        d.PostEvent(Ev.A);
        Assert.Equal(new[] { "first:", "late" }, log);
        d.PostEvent(Ev.B); // nobody listens: nothing happens
    }

    /// <summary>
    /// Tests both ends of the range made ahead and the number just beyond each, plus the int
    /// extremes, where range arithmetic could overflow.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(EventDispatcher.BoxedFrom, true)]
    [InlineData(EventDispatcher.BoxedTo, true)]
    [InlineData(EventDispatcher.BoxedFrom - 1, false)]
    [InlineData(EventDispatcher.BoxedTo + 1, false)]
    [InlineData(int.MinValue, false)]
    [InlineData(int.MaxValue, false)]
    public void AWholeNumberPayloadIsThatNumberBoxedOnceInsideTheUsualRange(int value, bool madeAhead)
    {
        var d = new EventDispatcher();
        var heard = new List<object?>();
        d.RegisterListener(Ev.A, heard.Add);
        d.PostEvent(Ev.A, EventDispatcher.Boxed(value));
        d.PostEvent(Ev.A, EventDispatcher.Boxed(value));
        Assert.All(heard, p => Assert.Equal(value, Assert.IsType<int>(p)));
        // Two calls with one value give the same object inside the range and two separate boxes
        // outside it, though the values are equal either way.
        Assert.Equal(madeAhead, ReferenceEquals(heard[0], heard[1]));
    }
}
