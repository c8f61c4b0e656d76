/*
 * Times a physics step and a row of point queries over bodies in a walled box, once for each scene
 * name. Setup builds the world through a fresh runtime and steps it before timing starts, so Frame
 * and TapQueries both run on bodies already in motion or at rest. The world carries over from one
 * Frame call to the next, since nothing resets it between calls.
 */
using BenchmarkDotNet.Attributes;
using CakeGame.Engine;
using Microsoft.Xna.Framework;

namespace CakeGame.Bench;

/// <summary>
/// Cost of one physics frame (one fixed step of 0.02 s plus the transform sync and callbacks) with
/// 200 bodies: bouncing without rest in a closed box, settled in a pile, and with 200 of them moved
/// from code every frame. Measures only.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Bodies = 200;
    private GameRuntime _runtime = null!;
    private string _dataPath = null!;
    /// <summary>
    /// Filled in the "moved" scene alone; Frame takes an empty list as the sign that there is
    /// nothing to move.
    /// </summary>
    private readonly List<Transform> _moved = new();
    private int _frame;

    [Params("bouncing", "resting", "moved")]
    public string Scene { get; set; } = "bouncing";

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "cakegame-bench", Guid.NewGuid().ToString("N"));
        _runtime = new GameRuntime(new RuntimeOptions { DataPath = _dataPath, LogToFile = false, LogToConsole = false });
        bool bouncing = Scene == "bouncing";
        if (bouncing) Physics2D.gravity = Vector2.Zero;
        var lively = new PhysicsMaterial2D(0f, 1f);

        // The inner faces enclose x from -10 to 10 and y from 0 to 20; the 22-long walls overlap
        // at the corners, leaving no gap.
        Wall(new Vector2(0, -0.5f), new Vector2(22, 1));
        Wall(new Vector2(0, 20.5f), new Vector2(22, 1));
        Wall(new Vector2(-10.5f, 10), new Vector2(1, 22));
        Wall(new Vector2(10.5f, 10), new Vector2(1, 22));
        var trigger = new GameObject("sensor");
        trigger.transform.position = new Vector3(0, 5, 0);
        var sensor = trigger.AddComponent<BoxCollider2D>();
        sensor.size = new Vector2(20, 2);
        sensor.isTrigger = true;
        trigger.AddComponent<Counter>();

        // The fixed seed gives each run the same starting velocities, from -3 up to 3 on each
        // axis.
        var rng = new Random(7);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("body" + i);
            // Twenty to a row, ten rows: body 0 sits at (-9, 1), body 199 at (8.1, 11.8). The 0.9
            // spacing exceeds the widest shape (0.7), so none overlap at the start.
            go.transform.position = new Vector3(-9f + (i % 20) * 0.9f, 1f + (i / 20) * 1.2f, 0);
            if (i % 2 == 0) go.AddComponent<CircleCollider2D>().radius = 0.35f;
            else go.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
            var rb = go.AddComponent<Rigidbody2D>();
            if (bouncing)
            {
                go.GetComponent<Collider2D>()!.sharedMaterial = lively;
                rb.velocity = new Vector2((float)rng.NextDouble() * 6 - 3, (float)rng.NextDouble() * 6 - 3);
                rb.sleepMode = RigidbodySleepMode2D.NeverSleep;
            }
            if (Scene == "moved")
            {
                rb.bodyType = RigidbodyType2D.Kinematic;
                _moved.Add(go.transform);
            }
        }
        // Let a pile settle before measuring.
        for (int i = 0; i < (Scene == "resting" ? 600 : 10); i++) _runtime.Step(0.02f);
    }

    private static void Wall(Vector2 at, Vector2 size)
    {
        var go = new GameObject("wall");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size;
    }

    private sealed class Counter : Component, ITriggerEnter2D
    {
        public int Entered;
        public void OnTriggerEnter2D(Collider2D other) => Entered++;
    }

    [Benchmark]
    public void Frame()
    {
        if (_moved.Count > 0)
        {
            // Alternating signs cancel every two frames, so the bodies never drift into a wall
            // however long the run.
            float dx = (_frame++ & 1) == 0 ? 0.05f : -0.05f;
            foreach (var t in _moved) t.position += new Vector3(dx, 0, 0);
        }
        _runtime.Step(0.02f);
    }

    [Benchmark]
    public int TapQueries()
    {
        // The zero direction makes each ray a test of a single point; returning the count keeps
        // the queries from being optimized away.
        int found = 0;
        for (int i = 0; i < 20; i++)
            if (Physics2D.Raycast(new Vector2(-9f + i * 0.9f, 1.5f), Vector2.Zero)) found++;
        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime goes first, so it is finished with the folder before the delete; an
        // IOException there doesn't fail the run.
        _runtime.Dispose();
        try { Directory.Delete(_dataPath, true); } catch (IOException) { }
    }
}
