using CakeGame.Engine;
using CakeGame.Tests.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace CakeGame.Tests.Minigames;

/// <summary>The real game booted into the hub and sent to "CutCake" from the mini-game house, with the scene's events and pointer paths.</summary>
public sealed class CutCakeRig : IDisposable
{
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 3, 10, 0, 0, TimeSpan.Zero));
    public SceneRig Rig { get; }
    public List<(EventID id, object? payload)> Events { get; } = new();

    public CutCakeRig(int seed = 1, bool replay = true)
    {
        Rig = new SceneRig(clock: Clock);
        Rig.Runtime.Prefs.SetInt(MyConstant.keyUnlockMinigameCutCake, MyConstant.unlockValue);
        Rig.Boot();
        Rig.Arrive(MyConstant.sceneMainMenu);
        Gm.UpdateCoin(500 - Gm.coins);
        Gm.isRePlayMinigame = replay;
        Gm.typeMinigame = TypeMinigame.CutCake;
        EngineObject.FindObjectOfType<MainMenu>()!.ClickStartMinigame();
        Rig.Arrive(MyConstant.sceneCutCake);
        Game.random = new Random(seed);
        var events = SceneManager.GetActiveScene().Events;
        foreach (var id in new[] { EventID.OnGameOver, EventID.OnUpdateEnergyBar, EventID.OnUpdateHeartMiniGame,
                     EventID.OnUpdateScoresMiniGame, EventID.OnCuttingItem, EventID.OnMissCakeItem })
            events.RegisterListener((int)id, p => Events.Add((id, p)));
    }

    public Gamemanager Gm => Gamemanager.instance;
    public CutCakeManager Game => CutCakeManager.instance!;
    public MiniGame_TopMenuManager Frame => MiniGame_TopMenuManager.instance!;
    public Blade Blade => EngineObject.FindObjectOfType<Blade>()!;
    public List<ItemThrow_CutCake> Items => EngineObject.FindObjectsOfType<ItemThrow_CutCake>().Where(i => i && !i.isCut).ToList();

    /// <summary>No more spawning, the sky cleared and every ant free; the events so far forgotten.</summary>
    public void Quiet()
    {
        Game.autoSpawn = false;
        Rig.Step();
        foreach (var i in EngineObject.FindObjectsOfType<ItemThrow_CutCake>()) EngineObject.Destroy(i.gameObject);
        Assert.True(Rig.StepUntil(() => Game.ants.All(a => a!.DontHasItemThrow()), 5f));
        Events.Clear();
    }

    public int Count(EventID id) => Events.Count(e => e.id == id);
    public List<object?> Payloads(EventID id) => Events.Where(e => e.id == id).Select(e => e.payload).ToList();
    public void Run(float seconds) => Rig.Runtime.RunSeconds(seconds, SceneRig.Dt);
    public void Post(EventID id, object? p = null) => SceneManager.GetActiveScene().Events.PostEvent((int)id, p);

    /// <summary>A new item of a kind at a point, flying to a point at an angle.</summary>
    public ItemThrow_CutCake Throw(string template, TypeThrowItem kind, Vector3 from, Transform? to, float angle = 25f)
    {
        var go = EngineObject.Instantiate(Prefab.At(CutCakeScene.ItemPath + template));
        go.transform.position = from;
        var item = go.GetComponent<ItemThrow_CutCake>()!;
        item.typeThrowItem = kind;
        (item.score, item.heart) = CutCakeRules.Value(kind);
        item.targetPos = to;
        item.StartThrow(angle);
        return item;
    }

    /// <summary>A pointer path in world points: pressed at the first, moved through the rest one per frame, released at the last.</summary>
    public void Swipe(params Vector2[] path)
    {
        IInputSink sink = Rig.Runtime.GetSystem<InputSystem>();
        Vector2 S(Vector2 w) { var s = Camera.main!.WorldToScreenPoint(new Vector3(w, 0)); return new Vector2(s.X, s.Y); }
        sink.PointerDown(0, S(path[0]));
        Rig.Step();
        for (int i = 1; i < path.Length; i++) { sink.PointerMove(0, S(path[i])); Rig.Step(); }
        sink.PointerUp(0, S(path[^1]));
        Rig.Step();
    }

    public void Dispose() => Rig.Dispose();
}
