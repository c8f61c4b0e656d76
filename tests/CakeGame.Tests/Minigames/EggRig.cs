/*
 * Puts the running game into the egg catching scene and gives a test the handles to drive it and
 * read it back. The constructor stores the unlock, boots, goes through the main menu and ends in
 * Arrived, which seeds the scene's random and starts recording four kinds of event. A test then
 * calls Play to get past the tutorial, moves time with Run or Step, and reads Events, Eggs or the
 * game's singletons. All of it rests on one SceneRig, which Dispose releases.
 */
using CakeGame.Engine;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Minigames;

/// <summary>
/// The real game booted into the hub and sent to "EggCatchingMiniGame" from the mini-game house, with a
/// seeded random, the game's scene events, scripted tilt and presses.
/// </summary>
public sealed class EggRig : IDisposable
{
    public SceneRig Rig { get; }
    public List<(EventID id, object? payload)> Events { get; } = new();

    public EggRig(int seed = 7, int coins = 100, int width = 1920, int height = 1080)
    {
        Rig = new SceneRig(width: width, height: height);
        Rig.Runtime.Prefs.SetInt(MyConstant.keyUnlockMinigameCatchEgg, MyConstant.unlockValue);
        Rig.Boot();
        Rig.Arrive(MyConstant.sceneMainMenu);
        // The difference is passed, so the balance ends at the asked amount whatever the boot
        // left: with 30 held and 100 asked, 70 is added.
        Gm.UpdateCoin(coins - Gm.coins);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        Gm.typeMinigame = TypeMinigame.CatchEgg;
        menu.ClickStartMinigame();
        Arrived(seed);
    }

    public Gamemanager Gm => Gamemanager.instance;
    public EggCatchingGameManager Game => EggCatchingGameManager.instance!;
    public EggCatchingBasket Basket => Game.basketScript!;
    public MiniGame_TopMenuManager Frame => MiniGame_TopMenuManager.instance!;

    /// <summary>
    /// The listeners go on the active scene's own events, so a test that enters the scene again
    /// must call this again; earlier records are dropped.
    /// </summary>
    public void Arrived(int seed = 7)
    {
        Rig.Arrive(MyConstant.sceneCatchEgg);
        Game.random = new Random(seed);
        Events.Clear();
        var events = SceneManager.GetActiveScene().Events;
        foreach (var id in new[] { EventID.OnGameOver, EventID.OnUpdateEnergyBar, EventID.OnUpdateHeartMiniGame, EventID.OnUpdateScoresMiniGame })
            events.RegisterListener((int)id, p => Events.Add((id, p)));
    }

    public int Count(EventID id) => Events.Count(e => e.id == id);
    /// <summary>
    /// Unboxes each payload as an int while it is enumerated, so it suits only events posted with
    /// an int.
    /// </summary>
    public IEnumerable<int> Payloads(EventID id) => Events.Where(e => e.id == id).Select(e => (int)e.payload!);

    public void Run(float seconds, float dt = SceneRig.Dt) => Rig.Runtime.RunSeconds(seconds, dt);
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rig.Step(SceneRig.Dt); }

    /// <summary>Closes the overlay and waits for play; the hens stop laying unless <paramref name="hens"/>.</summary>
    public void Play(bool hens = false)
    {
        Game.HideTutorial();
        Assert.True(Rig.StepUntil(() => Gm.stateGame == StateGame.Playing, 3f), "play never began");
        if (!hens) foreach (var c in Game.chicken) c.canInsEgg = false;
    }

    public IInputSink Sink => Rig.Runtime.GetSystem<InputSystem>();
    public void Tilt(float x) => Sink.SetAcceleration(new Vector3(x, 0, -1));

    public Vector2 ScreenOf(Vector3 world) { var p = Camera.main!.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

    /// <summary>An egg of <paramref name="kind"/> made by hand at <paramref name="at"/>, still.</summary>
    public EggCatchingEgg Egg(TypeEgg kind, Vector3 at)
    {
        var go = EngineObject.Instantiate(Game.eggPref!, at, Quaternion.Identity);
        var egg = go.GetComponent<EggCatchingEgg>()!;
        int[] only = new int[4];
        // All the weight sits at the index of kind, which leaves Init's draw nothing else to pick;
        // kind must be 0 to 3.
        only[(int)kind] = 100;
        egg.Init(new Random(1), only);
        return egg;
    }

    public IReadOnlyList<EggCatchingEgg> Eggs => EngineObject.FindObjectsOfType<EggCatchingEgg>().Where(e => !e.isGone).ToList();

    public void Dispose() => Rig.Dispose();
}
