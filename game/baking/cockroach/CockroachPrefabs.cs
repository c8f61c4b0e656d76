namespace CakeGame;

/// <summary>
/// The templates of the bonus cockroach and of the slap, shared by the baking steps and the smash game:
/// "Prefabs/Cockroach" (a <see cref="CockroachMainGame"/> with its three looks, its body and its ring) and
/// "Prefabs/Slap", added to the game by its definition (<see cref="AddTo"/>).
/// </summary>
public static class CockroachPrefabs
{
    public const string CockroachPath = "Prefabs/Cockroach";
    public const string SlapPath = "Prefabs/Slap";

    // One rig serves the living, dying and flying looks; the slap has its own.
    public const string LiveRig = "Anim/Baking/cockroach";
    public const string DieRig = LiveRig;
    public const string FlyRig = LiveRig;
    public const string SlapRig = "Anim/Baking/slap";

    /// <summary>Radius of the body that a press kills, in world units.</summary>
    public const float BodyRadius = 0.75f;
    /// <summary>Radius of the ring around it where a press is a miss.</summary>
    public const float RingRadius = 1.6f;
    /// <summary>The middle of the bug above its root (the root is the ground under it).</summary>
    public static readonly Vector2 BodyCentre = new(0.15f, 0.62f);
    /// <summary>Draw order of the looks: above counters, shelves and ingredients.</summary>
    public const int SortingOrder = 60;

    public static void AddTo(GameDefinition game)
    {
        game.Template(CockroachPath, BuildCockroach);
        game.Template(SlapPath, BuildSlap);
    }

    /// <summary>
    /// A cockroach from the template under <paramref name="parent"/> at a local position, hidden until its
    /// scene shows it (<c>gameObject.SetActive(true)</c> plays its appearance) unless <paramref name="shown"/>.
    /// </summary>
    public static CockroachMainGame Spawn(Transform? parent, Vector3 localPosition, bool shown = false)
    {
        return GameRuntime.Current.Build(() =>
        {
            var go = EngineObject.Instantiate(Prefab.At(CockroachPath), parent);
            go.transform.localPosition = localPosition;
            go.SetActive(shown);
            return go.GetComponent<CockroachMainGame>()!;
        });
    }

    /// <summary>A slap print at a world position; it removes itself when its animation ends.</summary>
    public static Slap SpawnSlap(Vector3 position)
    {
        var go = EngineObject.Instantiate(Prefab.At(SlapPath), position, Quaternion.Identity);
        return go.GetComponent<Slap>()!;
    }

    /// <summary>
    /// Hangs the three looks (living, dying, flying) under <paramref name="root"/>: only the living one
    /// active, starting with its appearance. The smash game builds its own cockroach on these.
    /// </summary>
    public static (SkeletonAnimation live, SkeletonAnimation die, SkeletonAnimation fly) BuildLooks(Transform root, int sortingOrder = SortingOrder)
    {
        var live = Look(root, "Live", LiveRig, "xuat hien", sortingOrder);
        var die = Look(root, "Die", DieRig, "", sortingOrder);
        var fly = Look(root, "Fly", FlyRig, "", sortingOrder);
        die.gameObject.SetActive(false);
        fly.gameObject.SetActive(false);
        return (live, die, fly);
    }

    private static SkeletonAnimation Look(Transform root, string name, string rig, string starting, int order)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root, false);
        var s = go.AddComponent<SkeletonAnimation>();
        s.dataPath = rig;
        s.startingAnimation = starting;
        s.sortingOrder = order;
        return s;
    }

    private static GameObject BuildCockroach()
    {
        var go = new GameObject("Cockroach");
        var c = go.AddComponent<CockroachMainGame>();
        (c.animLive, c.animDie, c.animFly) = BuildLooks(go.transform);

        // The ring lies under the body, and the body a little nearer the camera, so a press on the
        // body is never taken by the ring.
        var ringGo = new GameObject("Root");
        ringGo.transform.SetParent(go.transform, false);
        var ring = ringGo.AddComponent<CircleCollider2D>();
        ring.radius = RingRadius;
        ring.offset = BodyCentre;
        ringGo.AddComponent<RootCockroachMainGame>().cockroach = c;

        var bodyGo = new GameObject("Body");
        bodyGo.transform.SetParent(go.transform, false);
        bodyGo.transform.localPosition = new Vector3(0, 0, -0.01f);
        var body = bodyGo.AddComponent<CircleCollider2D>();
        body.radius = BodyRadius;
        body.offset = BodyCentre;
        bodyGo.AddComponent<BodyCockroachMainGame>().cockroach = c;
        return go;
    }

    private static GameObject BuildSlap()
    {
        var go = new GameObject("Slap");
        var slap = go.AddComponent<Slap>();
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.dataPath = SlapRig;
        anim.sortingOrder = SortingOrder + 5;
        slap.anim = anim;
        return go;
    }
}
