using CakeGame.Engine;
using CakeGame.Tests.Baking.Cut;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Road;

/// <summary>
/// The game's main road end to end through the real boot scene and the real scene list: the hub opens the
/// bakery, the short cake starts, and every baking step hands over to the next until the slices sit on the
/// plate. A step is played for real where that is cheap, otherwise left with its own skip button.
/// </summary>
public class MainRoadTests
{
    private const float Dt = SceneRig.Dt;

    [Fact]
    public void TheShortCakeGoesFromTheHubThroughEveryBakingStepToThePlate()
    {
        using var rig = new SceneRig();
        var prefs = rig.Runtime.Prefs;
        prefs.SetInt(MyConstant.keyNumberTutorial, 3);
        prefs.SetInt(MyConstant.keyCoin, 50);
        // A returning baker: the skip buttons show from the third cake of a type.
        prefs.SetInt(MyConstant.keyNumberCountPlayCakeShort, 5);
        foreach (var m in Enum.GetValues<BakingMaterial>()) prefs.SetInt(Gamemanager.StockKeyOf(m), 4);
        prefs.SetInt("keyUseOven60", MyConstant.unlockValue); // the fastest oven: it bakes at 2.4

        rig.Boot();
        HandOver(rig, MyConstant.sceneMainMenu, 1f);
        var gm = Gamemanager.instance;
        var cake = gm.cake;

        // ---- the hub: bakery bubble, then the choose-cake panel; the short cake sits in the middle
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        rig.Step(30);
        rig.Tap(menu.btBakery!.gameObject);
        Seconds(rig, 0.4f);
        rig.Tap(menu.btBakery!.gameObject);
        Seconds(rig, 0.6f);
        Assert.Equal(TypeCake.CakeShort, cake.typeCake);
        rig.Tap(menu.btStart!.gameObject);
        Assert.True(rig.Loader.isPanelShown, "start did not bring the loading panel");
        rig.Tap(menu.btStart!.gameObject); // a second tap while loading starts nothing
        HandOver(rig, MyConstant.sceneChooseBakingmaterial, 1f);
        Assert.Equal(1, rig.Loads(MyConstant.sceneChooseBakingmaterial));
        Survived(gm, cake);
        Assert.Equal(StateGame.Playing, gm.stateGame);
        Assert.Equal(TypeCake.CakeShort, cake.typeCake);
        StockIsUntouched(rig); // the short cake's recipe takes nothing from the stock
        Assert.Equal(50, OnDisk(rig, MyConstant.keyCoin));

        // ---- choosing: pick the eggs for real once their wave has come, then skip the rest
        var choose = EngineObject.FindObjectOfType<ChooseBakingMaterialManager>()!;
        var eggs = choose.ShelfItem(BakingMaterial.Eggs)!;
        Wait(rig, () => eggs.clickAble, 30f, "the eggs never became tappable");
        TapWorld(rig, choose.ShelfObject(BakingMaterial.Eggs)!.transform.position + new Vector3(0f, 0.8f, 0f));
        Assert.True(choose.IsPlaced(BakingMaterial.Eggs), "the tapped eggs are not on the counter");
        Assert.Equal(MyConstant.scoreChooseBakingRight, gm.scoreChooseBaking);
        Seconds(rig, 0.5f);
        Assert.True(choose.btSkip!.gameObject.activeInHierarchy, "no skip button in the choose step");
        TapUi(rig, choose.btSkip.gameObject);
        HandOver(rig, MyConstant.scenePourIntoBowl, 1f);
        Survived(gm, cake);
        Assert.Equal(MyConstant.scoreChooseBakingRight, gm.scoreChooseBaking);
        Assert.Equal(1, rig.Loads(MyConstant.scenePourIntoBowl));

        // ---- pouring: its own skip button
        var pour = EngineObject.FindObjectOfType<PourIntoBowlManager>()!;
        Seconds(rig, 1f);
        Assert.True(pour.btSkip!.gameObject.activeInHierarchy, "no skip button in the pour step");
        TapUi(rig, pour.btSkip.gameObject);
        HandOver(rig, MyConstant.sceneMixBakingMaterial, 1f);
        Survived(gm, cake);
        Assert.Equal(MyConstant.scoreChooseBakingRight, gm.scoreChooseBaking);
        Assert.Equal(1, rig.Loads(MyConstant.sceneMixBakingMaterial));

        // ---- mixing and the oven, played for real: stir every bowl, pour the batter, send the moulds in,
        // slam the lid, wind the knob and turn the oven off once the cake is done
        var mix = EngineObject.FindObjectOfType<MixManager>()!;
        var ovenMenu = EngineObject.FindObjectOfType<Menu_Mixbaking>()!;
        Assert.True(ovenMenu.btSkip!.gameObject.activeInHierarchy, "no skip button in the mixing step");
        cake.stateAfterGrill = StateAfterGrill.ScorchedHigh; // whatever an earlier cake left must not show
        Mix(rig, mix);
        var oven = EngineObject.FindObjectOfType<Oven>()!;
        Bake(rig, oven);
        HandOver(rig, MyConstant.sceneCutAndCatchCake, null);
        Survived(gm, cake);
        Assert.Equal(StateAfterGrill.Ripe, cake.stateAfterGrill);
        Assert.True(gm.scoreGrilledCake > 0, "the oven gave no points for a ripe cake");
        Assert.Equal(MyConstant.scoreChooseBakingRight, gm.scoreChooseBaking);
        Assert.Equal(1, rig.Loads(MyConstant.sceneCutAndCatchCake));

        // ---- cutting, catching and plating, played for real
        var cut = EngineObject.FindObjectOfType<CutAndCatchCakeManager>()!;
        var player = new CutPlayer(rig.Runtime, cut);
        Wait(rig, () => cut.state == StateCutAndCatch.Finish, 150f, () => "the plate was never reached (stuck in " + cut.state + ")", player.Play);
        Seconds(rig, 2.5f);
        Survived(gm, cake);
        Assert.Equal(MyConstant.sceneCutAndCatchCake, rig.Active);
        Assert.True(cake.numberCutSuccess > 0, "no slice was cut");
        Assert.True(cake.numberCatchSuccess > 0, "no slice was caught");
        Assert.Equal(cake.numberPiecesAfterSlash, cut.plateCake!.sliceCakes.Count);
        Assert.False(SceneTimeScale.Current.Holds(SceneTimeScale.SwitchToPlate), "the switch to the plate still holds its speed");
        Assert.Equal(1f, Time.timeScale);

        StockIsUntouched(rig);
        Assert.Equal(50, OnDisk(rig, MyConstant.keyCoin));
        NoErrors(rig);
    }

    // ------------------------------------------------------------------ hand-over checks

    /// <summary>The scene is active, the loading panel closed and the time scale is what the scene starts
    /// with (<paramref name="scale"/>; null: the scene's own claims decide).</summary>
    private static void HandOver(SceneRig rig, string scene, float? scale)
    {
        Wait(rig, () => rig.Active == scene && !rig.Loader.isPanelShown, 20f, () => $"never arrived in '{scene}' (in '{rig.Active}', panel shown {rig.Loader.isPanelShown}); last log lines:\n{LastLines(rig)}");
        rig.Step(Dt);
        Assert.Equal(scene, rig.Active);
        Assert.False(rig.Loader.isPanelShown, "the loading panel is still up in " + scene);
        float expected = scale ?? SceneTimeScale.Current.Effective;
        Assert.True(Time.timeScale == expected, $"time scale {Time.timeScale} in '{scene}', expected {expected}");
        NoErrors(rig);
    }

    private static string LastLines(SceneRig rig) => string.Join("\n", rig.Messages.TakeLast(25).Select(m => $"{m.level}: {m.text}"));

    private static void Survived(Gamemanager gm, Cake cake)
    {
        Assert.True(Gamemanager.instance, "the game manager did not survive the scene change");
        Assert.Same(gm, Gamemanager.instance);
        Assert.Same(cake, Gamemanager.instance.cake);
        Assert.True(cake, "the cake did not survive the scene change");
    }

    private static void StockIsUntouched(SceneRig rig)
    {
        foreach (var m in Enum.GetValues<BakingMaterial>())
        {
            Assert.Equal(4, Gamemanager.instance.GetNumberBakingMaterial(m));
            Assert.Equal(4, OnDisk(rig, Gamemanager.StockKeyOf(m)));
        }
    }

    /// <summary>The stored value as the player preferences hold it.</summary>
    private static int OnDisk(SceneRig rig, string key) => rig.Runtime.Prefs.GetInt(key, -1);

    /// <summary>Trace lines the baking steps write at the error level on purpose (they mark a step's progress,
    /// not a fault); every other error-level line fails the road.</summary>
    private static readonly string[] ErrorLevelTraces =
    {
        "stop sound mix 2 touch", "play botbayvaobat 1", "play botbayvaobat 2", "indexBowlNowToBigBow: ",
        "OnCompleteMoveCakeMoldToOven", "OnClickTurnOffOven", "CloseNormal", "CloseNormal 1", "bao chin 3 - head",
        "LoadCutAndCatchCakeScene 2", "count listslice: ", "DropSlicesToPlate: ", "slice drop dem4: ", "DropToPlate", "CompleteDrop",
    };

    private static bool IsTrace(string text) =>
        ErrorLevelTraces.Any(t => t.EndsWith(' ') ? text.StartsWith(t, StringComparison.Ordinal) : text == t);

    private static void NoErrors(SceneRig rig)
    {
        var errors = rig.Messages.Where(m => m.level >= LogLevel.Error && !IsTrace(m.text)).Select(m => m.text).ToList();
        Assert.True(errors.Count == 0, "errors logged on the road:\n" + string.Join("\n", errors));
    }

    // ------------------------------------------------------------------ the mixing step and the oven

    private static void Mix(SceneRig rig, MixManager m)
    {
        var bowls = EngineObject.FindObjectsOfType<Twist_Quo>(true).ToList();
        int pours = MixManager.PoursOf(Gamemanager.instance.cake.typeCake).Count;
        var middle = new Vector2(rig.Runtime.Screen.width / 2f, rig.Runtime.Screen.height / 2f);
        for (int round = 0; round < 200 && !m.cakeMoldIsInOven; round++)
        {
            if (m.swipeCakeMoldToOvenAble) Swipe(rig, middle - new Vector2(0, 250), middle + new Vector2(0, 250));
            else if (m.swipeAble && m.swipeNumber < pours) Swipe(rig, middle - new Vector2(300, 0), middle + new Vector2(300, 0));
            else if (bowls.FirstOrDefault(b => b.indexBowl == m.indexBowlNow && !b.isMixFull) is { } bowl && BakingManagers.IsPlaying)
                Stir(rig, bowl, 3f);
            Seconds(rig, 0.25f);
        }
        Assert.True(m.cakeMoldIsInOven, $"the moulds never went into the oven (bowl {m.indexBowlNow}, swipes {m.swipeNumber}, swipeAble {m.swipeAble})");
        Assert.Equal(1f, Time.timeScale); // the pouring's double speed is over
    }

    /// <summary>The finger goes down on the bowl and circles over its check points until it is full.</summary>
    private static void Stir(SceneRig rig, Twist_Quo bowl, float maxSeconds)
    {
        IInputSink sink = rig.Runtime.GetSystem<InputSystem>();
        var points = bowl.listCheckFull.ToList();
        sink.PointerDown(0, ScreenOf(bowl.transform.position));
        rig.Step(Dt);
        int frames = (int)(maxSeconds / Dt);
        for (int f = 0, i = 0; f < frames && !bowl.isMixFull; f++)
        {
            var target = points.Count > 0 ? points[(i++ / 2) % points.Count].transform.position : bowl.transform.position;
            sink.PointerMove(0, ScreenOf(target));
            rig.Step(Dt);
        }
        sink.PointerUp(0, ScreenOf(bowl.transform.position));
        rig.Step(Dt);
    }

    private static void Bake(SceneRig rig, Oven oven)
    {
        Seconds(rig, 1.5f);
        // The lid is slammed with a quick flick down the top of the screen.
        var top = new Vector2(rig.Runtime.Screen.width / 2f, rig.Runtime.Screen.height * 0.85f);
        Swipe(rig, top, top - new Vector2(0, 80), frames: 3);
        Seconds(rig, 0.8f);
        var knob = OvenPoint(oven, OvenRig.KnobPoint);
        Swipe(rig, knob, knob + new Vector2(0, 160), frames: 5);
        Wait(rig, () => oven.ovenState == OvenState.OnFire, 5f, () => "the oven never caught fire (" + oven.ovenState + ")");
        Assert.Equal(TypeItemTool.Oven60, Gamemanager.instance.typeOven);
        Assert.Equal(Oven.FiringTimeScale(TypeItemTool.Oven60), Time.timeScale); // baking runs fast
        Wait(rig, () => oven.ovenState == OvenState.BaoChin1, 30f, () => "the cake never got done (" + oven.ovenState + ")");
        var sw = OvenPoint(oven, OvenRig.SwitchPoint);
        IInputSink sink = rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, sw);
        rig.Step(Dt);
        sink.PointerUp(0, sw);
        rig.Step(Dt);
        Assert.True(oven.isTurnedOff, "the switch did not turn the oven off");
        Assert.Equal(1f, Time.timeScale);
    }

    private static Vector2 OvenPoint(Oven oven, Vector2 rigPixels) => ScreenOf(oven.transform.TransformPoint(new Vector3(rigPixels / 100f, 0)));

    private static Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void Swipe(SceneRig rig, Vector2 from, Vector2 to, int frames = 4)
    {
        IInputSink sink = rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, from);
        rig.Step(Dt);
        for (int i = 1; i <= frames; i++)
        {
            sink.PointerMove(0, Vector2.Lerp(from, to, i / (float)frames));
            rig.Step(Dt);
        }
        sink.PointerUp(0, to);
        rig.Step(Dt);
    }

    // ------------------------------------------------------------------ stepping and input

    private static void Seconds(SceneRig rig, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Dt);
        for (int i = 0; i < frames; i++) rig.Step(Dt);
    }

    private static void Wait(SceneRig rig, Func<bool> done, float maxSeconds, string failure, Action? eachFrame = null) =>
        Wait(rig, done, maxSeconds, () => failure, eachFrame);

    private static void Wait(SceneRig rig, Func<bool> done, float maxSeconds, Func<string> failure, Action? eachFrame = null)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < frames && !done(); i++)
        {
            eachFrame?.Invoke();
            rig.Step(Dt);
        }
        Assert.True(done(), failure());
    }

    /// <summary>A finger in the middle of a button (its pivot may sit on a corner), lifted on the next frame.</summary>
    private static void TapUi(SceneRig rig, GameObject button)
    {
        var rt = button.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var p = RectTransformUtility.WorldToScreenPoint(rt, (corners[0] + corners[2]) / 2f);
        Assert.InRange(p.X, 0, rig.Runtime.Screen.width);
        Assert.InRange(p.Y, 0, rig.Runtime.Screen.height);
        IInputSink sink = rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, p);
        rig.Step(Dt);
        sink.PointerUp(0, p);
        rig.Step(Dt);
    }

    /// <summary>A finger on a world point of the scene's main camera, lifted on the next frame.</summary>
    private static void TapWorld(SceneRig rig, Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        var p = new Vector2(s.X, s.Y);
        IInputSink sink = rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, p);
        rig.Step(Dt);
        sink.PointerUp(0, p);
        rig.Step(Dt);
    }
}
