/*
 * Boots the game on a fake clock, enters Chick Finding by the same menu click a player uses, and
 * then offers short cuts for tests. The constructor must finish its steps in order: unlock, boot,
 * hub, choice of game, arrival, and only then the seed and the listeners, which need the loaded
 * scene. After that a test advances time with Run or UntilPickable, acts with Press and reads
 * Events through Count and Payloads. Dispose ends the runtime, so each test holds its rig in a
 * using.
 */
using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Minigames;

/// <summary>The real game booted into the hub and sent to "ChickFinding" from the mini-game house, with the scene's events and presses in world points.</summary>
public sealed class ChickRig : IDisposable
{
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 3, 10, 0, 0, TimeSpan.Zero));
    public SceneRig Rig { get; }
    public List<(EventID id, object? payload)> Events { get; } = new();

    public ChickRig(int seed = 1, bool replay = false)
    {
        Rig = new SceneRig(clock: Clock);
        Rig.Runtime.Prefs.SetInt(MyConstant.keyUnlockMinigameFindChicken, MyConstant.unlockValue);
        Rig.Boot();
        Rig.Arrive(MyConstant.sceneMainMenu);
        // UpdateCoin takes a change, so the difference brings any balance to exactly 500: from 120
        // it adds 380.
        Gm.UpdateCoin(500 - Gm.coins);
        Gm.isRePlayMinigame = replay;
        Gm.typeMinigame = TypeMinigame.ChickenFinding;
        EngineObject.FindObjectOfType<MainMenu>()!.ClickStartMinigame();
        Rig.Arrive(MyConstant.sceneFindEgg);
        Game.random = new Random(seed);
        // The listeners belong to the scene active now, so events posted before this point are not
        // recorded.
        var events = SceneManager.GetActiveScene().Events;
        foreach (var id in new[] { EventID.OnGameOver, EventID.OnShowUIEndMinigame, EventID.OnUpdateEnergyBar, EventID.OnUpdateHeartMiniGame,
                     EventID.OnUpdateScoresMiniGame, EventID.OnDropEggs, EventID.OnClickEggHaveChicken })
            events.RegisterListener((int)id, p => Events.Add((id, p)));
    }

    public Gamemanager Gm => Gamemanager.instance;
    public ChickFindController Game => ChickFindController.instance!;
    public EggClick Probe => EggClick.instance!;
    public MiniGame_TopMenuManager Frame => MiniGame_TopMenuManager.instance!;

    public int Count(EventID id) => Events.Count(e => e.id == id);
    public List<object?> Payloads(EventID id) => Events.Where(e => e.id == id).Select(e => e.payload).ToList();

    public void Run(float seconds) => Rig.Runtime.RunSeconds(seconds, SceneRig.Dt);

    /// <summary>Runs until the stage's eggs take picks.</summary>
    public void UntilPickable(float maxSeconds = 60f)
    {
        // A collider alone is not enough: the list must have eggs and no swap may be running.
        Assert.True(Rig.StepUntil(() => Game.Eggs.Count > 0 && Game.Eggs.Any(e => e.colliderEnabled) && !Game.isSwapping, maxSeconds), "the eggs never opened to picks");
    }

    /// <summary>
    /// Single throws unless exactly one egg has the chick, so call this only after the reveal has
    /// chosen one.
    /// </summary>
    public EggChicken Chick => Game.Eggs.Single(e => e.hasChick);
    public EggChicken Wrong(int i = 0) => Game.Eggs.Where(e => !e.hasChick && !e.picked).ElementAt(i);

    /// <summary>Presses and releases on an egg's middle, as a finger would.</summary>
    public void Press(EggChicken egg) => Press(egg.transform.position + new Vector3(0, 1.1f, 0));

    public void Press(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        IInputSink sink = Rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, new Vector2(s.X, s.Y));
        // A frame runs between press and release so that the game sees the pointer down; a whole
        // press costs two frames.
        Rig.Step();
        sink.PointerUp(0, new Vector2(s.X, s.Y));
        Rig.Step();
    }

    public void Dispose() => Rig.Dispose();
}
