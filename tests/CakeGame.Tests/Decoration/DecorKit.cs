using CakeGame.Engine;
using CakeGame.Tests.Baking.Cut;

namespace CakeGame.Tests.Decoration;

/// <summary>
/// The decoration screen of "CutAndCatchCake" on a headless runtime. <see cref="ToPlate"/> either plays the
/// cut and the catch for real or stops the director and hands the (empty) plate over at once; then a finger
/// can tap and drag anywhere on screen (pixels, origin bottom-left).
/// </summary>
public sealed class DecorKit : IDisposable
{
    public CutKit Cut { get; }
    public MenuCutAndCatch Menu { get; private set; } = null!;
    public DesignCakeManager Design { get; private set; } = null!;
    public GameRuntime Runtime => Cut.Runtime;
    public Gamemanager Gm => Cut.Gm;
    public List<string> Analytics => Cut.Analytics;

    public DecorKit(TypeCake type = TypeCake.CakeShort, bool graphics = false, int width = 1920, int height = 1080, Action<Gamemanager>? configure = null, int seed = 7)
    {
        Cut = new CutKit(type, graphics: graphics, width: width, height: height, configure: configure, seed: seed, build: false);
        Runtime.Prefs.SetInt(MyConstant.keySound, 1);
        Runtime.Build(() => new GameObject("SoundManager").AddComponent<SoundManager>());
        Cut.Build(seed);
        Menu = EngineObject.FindObjectOfType<MenuCutAndCatch>()!;
        Design = EngineObject.FindObjectOfType<DesignCakeManager>()!;
        Design.random = new Random(seed);
    }

    public void Step(int frames = 1) => Cut.Step(frames);
    public void Seconds(float s) => Cut.Seconds(s);
    public bool Until(Func<bool> done, float max = 30f) => Cut.Until(done, max);

    /// <summary>The slices on the plate: played for real, or (quick) the director stopped and the plate handed over.</summary>
    public void ToPlate(bool play = false)
    {
        if (play)
        {
            Assert.True(Cut.Until(() => Cut.M.state == StateCutAndCatch.Finish, 150f, Cut.Play), "the plate was never reached");
            return;
        }
        Step();
        Cut.M.gameObject.SetActive(false);
        SceneTimeScale.Current.Release(SceneTimeScale.Intro); // the stopped intro's speed-up
        Step();
        Cut.Cam.transform.position = Cut.M.posCameraViewPlate.position;
        Cut.Cam.orthographicSize = 4.9f;
        SceneManager.GetActiveScene().Events.PostEvent(EventID.OnFinishMoveSliceCakeToPlate);
    }

    /// <summary>Through the tally and Continue to the table with the tools shown.</summary>
    public void ToTable(bool play = false)
    {
        ToPlate(play);
        Assert.True(Until(() => Menu.btContinue!.gameObject.activeInHierarchy, 10f), "Continue never showed");
        Tap(Menu.btContinue!.transform);
        Assert.True(Until(() => Menu.panelTools!.activeInHierarchy, 5f), "the tools never showed");
    }

    /// <summary>Opens the stamp tab and category <paramref name="kind"/>.</summary>
    public ScrollViewStamp OpenCategory(TypeToggleStamp kind)
    {
        if (!Menu.isShowStamp) Tap(GameObject.Find("btStamp")!.transform);
        Seconds(0.4f);
        var toggle = Menu.btStamps[(int)kind]!;
        Tap(toggle.transform);
        Seconds(0.4f);
        var list = Menu.scrollViewStamps[(int)kind]!.GetComponent<ScrollViewStamp>()!;
        Assert.True(list.gameObject.activeInHierarchy);
        return list;
    }

    public IInputSink Input => Cut.Input;

    /// <summary>How often a clip whose name starts with <paramref name="clip"/> has played.</summary>
    public int Played(string clip) => Runtime.GetSystem<AudioSystem>().Played.Count(p => p.clip.StartsWith(clip, StringComparison.Ordinal));

    /// <summary>The screen pixel of an interface object (overlay canvases: world is screen) or a world point.</summary>
    public Vector2 ScreenOf(Transform t)
    {
        var canvas = t.gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (canvas is not null && canvas.renderMode == RenderMode.ScreenSpaceOverlay) return new Vector2(t.position.X, t.position.Y);
        return Cut.Screen(t.position);
    }

    public Vector2 ScreenOfWorld(Vector3 world) => Cut.Screen(world);

    public void Tap(Transform t) => Tap(ScreenOf(t));

    public void Tap(Vector2 at)
    {
        Input.PointerDown(0, at);
        Step();
        Input.PointerUp(0, at);
        Step(2);
    }

    /// <summary>A finger pressed at <paramref name="from"/>, moved in steps to <paramref name="to"/> and lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 20)
    {
        Input.PointerDown(0, from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(0, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Step(2);
        Input.PointerUp(0, to);
        Step(2);
    }

    /// <summary>Stops a list's scrolling so its icons stay where they are drawn.</summary>
    public void StopList(ScrollViewStamp list)
    {
        list.scroll!.velocity = Vector2.Zero;
        list.ViewTopScroll();
        Step(2);
    }

    /// <summary>An icon dragged out of its list sideways, then on to <paramref name="to"/>, and let go.</summary>
    public void DragIcon(ItemStamp icon, Vector2 to)
    {
        StopList(icon.scrollViewStamp!);
        var from = ScreenOf(icon.transform);
        Input.PointerDown(0, from);
        Step();
        var side = from + new Vector2(260, 0);
        for (int i = 1; i <= 6; i++) { Input.PointerMove(0, Vector2.Lerp(from, side, i / 6f)); Step(); }
        for (int i = 1; i <= 14; i++) { Input.PointerMove(0, Vector2.Lerp(side, to, i / 14f)); Step(); }
        Step(2);
        Input.PointerUp(0, to);
        Step(2);
    }

    /// <summary>Where a finger goes so that the point lifted above it lies on a world point.</summary>
    public Vector2 FingerFor(Vector3 world) => ScreenOfWorld(world) - new Vector2(0, ItemDraw.LiftPixels);

    public List<ItemDraw> Placed() => EngineObject.FindObjectsOfType<ItemDraw>().ToList();

    public IEnumerable<CheckAddStampItem> Zones(TypeStamp kind) => EngineObject.FindObjectsOfType<CheckAddStampItem>().Where(z => z.typeStamp == kind);

    public void Dispose() => Cut.Dispose();
}
