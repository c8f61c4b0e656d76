using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Minigames;

/// <summary>
/// The real game booted into the hub and sent to "SmashCockroaches" through its tile, with an injected
/// clock, the events of the game's scene, its analytics names and presses in world points.
/// </summary>
public sealed class SmashRig : IDisposable
{
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    public SceneRig Rig { get; }
    public List<(EventID id, object? payload)> Events { get; } = new();
    public List<string> Analytics { get; } = new();

    public const int Seed = 2026;

    public SmashRig(bool firstPlay = false, int coins = 100)
    {
        Rig = new SceneRig(clock: Clock);
        if (!firstPlay) Rig.Runtime.Prefs.SetInt(MyConstant.keyFirstTimePlayCockroach, 1);
        Rig.Boot();
        Rig.Arrive(MyConstant.sceneMainMenu);
        Gm.UpdateCoin(coins - Gm.coins);
        StartFromHub();
    }

    public Gamemanager Gm => Gamemanager.instance;
    public GameManagerSmashCockroach Game => GameManagerSmashCockroach.instance!;
    public MiniGame_TopMenuManager Frame => MiniGame_TopMenuManager.instance!;
    public GameOverMenu Overlay => EngineObject.FindObjectOfType<GameOverMenu>(includeInactive: true)!;

    /// <summary>Chooses the smash game in the hub's mini-game picker, presses play and waits for the game.</summary>
    public void StartFromHub()
    {
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        Gm.typeMinigame = TypeMinigame.SmashCockroach;
        menu.ClickStartMinigame();
        Arrived();
    }

    /// <summary>Waits for the game's scene, gives it a seeded random (spots, bottles, death animations) and listens to it.</summary>
    public void Arrived()
    {
        Rig.Arrive(MyConstant.sceneSmashCockroaches);
        // The game draws from the shared random; a seeded one makes a run the same every time, so a test
        // cannot pass or fail by the spots and animations it happens to draw.
        var random = new Random(Seed);
        Game.random = random;
        foreach (var b in Game.listBottle) b.random = random;
        if (Game.cockroachTutorial) Game.cockroachTutorial!.random = random;
        Events.Clear();
        var events = SceneManager.GetActiveScene().Events;
        foreach (var id in new[] { EventID.OnGameOver, EventID.OnShowUIEndMinigame, EventID.OnUpdateEnergyBar, EventID.OnUpdateLifes,
                     EventID.OnUpdateScoresMiniGame, EventID.OnKillXCockroach, EventID.OnShowTimeFinish, EventID.OnTimeOverSmashCockroach, EventID.OnTapCockroach })
            events.RegisterListener((int)id, p => Events.Add((id, p)));
        var links = PopupLinks.Current;
        var log = links.logEvent;
        links.logEvent = name => { Analytics.Add(name); log(name); };
    }

    public int Count(EventID id) => Events.Count(e => e.id == id);

    public void Post(EventID id, object? p = null) => SceneManager.GetActiveScene().Events.PostEvent((int)id, p);

    public void Run(float seconds) => Rig.Runtime.RunSeconds(seconds, SceneRig.Dt);

    /// <summary>Ends the first-play overlay (and tutorial) so that play runs.</summary>
    public void Play()
    {
        Game.HideTutorial();
        Rig.Step();
    }

    /// <summary>Presses and releases at a world point, as a finger would.</summary>
    public void Press(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        IInputSink sink = Rig.Runtime.GetSystem<InputSystem>();
        sink.PointerDown(0, new Vector2(s.X, s.Y));
        Rig.Step();
        sink.PointerUp(0, new Vector2(s.X, s.Y));
        Rig.Step();
    }

    public IReadOnlyList<string> Sounds => Rig.Runtime.GetSystem<AudioSystem>().Played.Select(p => p.clip).ToList();

    /// <summary>Active pooled cockroaches.</summary>
    public List<Cockroach> Out() => Game.listCockroachPool.Where(g => g && g.activeSelf).Select(g => g.GetComponent<Cockroach>()!).ToList();

    /// <summary>Brings pooled cockroaches out until <paramref name="n"/> are out (spawn attempts run at once).</summary>
    public List<Cockroach> BringOut(int n)
    {
        for (int i = 0; i < 200 && Out().Count < n; i++) Game.ShowCockroach();
        Rig.Step();
        return Out();
    }

    public void Dispose() => Rig.Dispose();
}
