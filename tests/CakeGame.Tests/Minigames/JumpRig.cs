using CakeGame.Engine;
using CakeGame.Tests.Scenes;

namespace CakeGame.Tests.Minigames;

/// <summary>
/// The real game booted into the hub and sent to "JumpChicken" through the mini-game picker, with a
/// seeded random, the game's scene events, and presses as a finger would make them (on the world, away
/// from the HUD).
/// </summary>
public sealed class JumpRig : IDisposable
{
    public SceneRig Rig { get; }
    public List<(EventID id, object? payload)> Events { get; } = new();

    public JumpRig(int seed = 7, int coins = 100)
    {
        Rig = new SceneRig();
        Rig.Runtime.Prefs.SetInt(MyConstant.keyUnlockMinigameChickenJump, MyConstant.unlockValue);
        Rig.Boot();
        Rig.Arrive(MyConstant.sceneMainMenu);
        Gm.UpdateCoin(coins - Gm.coins);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        Gm.typeMinigame = TypeMinigame.ChickenJump;
        menu.ClickStartMinigame();
        Arrived(seed);
    }

    public Gamemanager Gm => Gamemanager.instance;
    public GameManager_Jump Game => GameManager_Jump.instance!;
    public Chicken_Jump Chicken => Game.chicken!;
    public MiniGame_TopMenuManager Frame => MiniGame_TopMenuManager.instance!;
    public PieceCake_Jump Last => Game.lastPiece!;

    /// <summary>Waits for the game's scene, seeds it and listens to it.</summary>
    public void Arrived(int seed = 7)
    {
        Rig.Arrive(MyConstant.sceneChickenJump);
        Game.random = new Random(seed);
        Events.Clear();
        var events = SceneManager.GetActiveScene().Events;
        foreach (var id in new[] { EventID.OnGameOver, EventID.OnUpdateEnergyBar, EventID.OnUpdateHeartMiniGame, EventID.OnUpdateScoresMiniGame, EventID.OnDieChickenJump })
            events.RegisterListener((int)id, p => Events.Add((id, p)));
    }

    public int Count(EventID id) => Events.Count(e => e.id == id);
    public IEnumerable<int> Payloads(EventID id) => Events.Where(e => e.id == id).Select(e => (int)e.payload!);

    public void Run(float seconds) => Rig.Runtime.RunSeconds(seconds, SceneRig.Dt);
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Rig.Step(SceneRig.Dt); }

    /// <summary>Skips the overlay and waits until the chicken stands on the starting cake and the first piece slides.</summary>
    public void Play()
    {
        Game.HideTutorial();
        Assert.True(Rig.StepUntil(() => Game.poolPieceCakes.Count == 1, 6f), "the first piece never came");
    }

    private IInputSink Sink => Rig.Runtime.GetSystem<InputSystem>();

    /// <summary>Where presses go: low on the screen's left, clear of the HUD and the pause button.</summary>
    public static readonly Vector2 Spot = new(300, 300);

    public void Down(int id = 0, Vector2? at = null) { Sink.PointerDown(id, at ?? Spot); Rig.Step(); }
    public void Up(int id = 0, Vector2? at = null) { Sink.PointerUp(id, at ?? Spot); Rig.Step(); }

    /// <summary>A quick tap: down one frame, up the next.</summary>
    public void Tap(Vector2? at = null) { Down(0, at); Up(0, at); }

    /// <summary>A press held for <paramref name="seconds"/> before it is let go.</summary>
    public void Hold(float seconds)
    {
        Down();
        Run(seconds);
        Up();
    }

    /// <summary>Steps until the chicken stands still on something (its last landing done).</summary>
    public bool Settle(float maxSeconds = 5f) => Rig.StepUntil(() => Chicken.numberTap == 0 && MathF.Abs(Chicken.body.velocity.Y) < 0.01f && !Chicken.isDie, maxSeconds);

    public IReadOnlyList<string> Sounds => Rig.Runtime.GetSystem<AudioSystem>().Played.Select(p => p.clip).ToList();

    public void Dispose() => Rig.Dispose();
}
