using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Short effects of a scene (bursts, flashes, puffs) made from their templates with the scene and used
/// again: one shown is put away, switched off, when the life its template's self-destruct gives it is over
/// (in game time), so showing one in play makes nothing. Past what was made, one is made as needed and
/// kept too. The owner calls <see cref="PutAwayEnded"/> from its Update. An effect whose template keeps
/// its object (no self-destruct) stays out, as it would have.
/// </summary>
public sealed class EffectPool
{
    private readonly Dictionary<string, Stack<GameObject>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _life = new(StringComparer.Ordinal);
    private readonly List<(GameObject go, string path, double until)> _out;

    /// <param name="outAtOnce">How many may be out at once before the list of those out grows.</param>
    public EffectPool(int outAtOnce) => _out = new(outAtOnce);

    /// <summary>Makes <paramref name="count"/> effects of the template at <paramref name="path"/>, hidden; a
    /// missing template makes none (its first show says so).</summary>
    public void Prepare(string path, int count)
    {
        if (!Prefab.Exists(path)) return;
        var free = FreeOf(path);
        for (int i = 0; i < count; i++)
        {
            var go = Make(path);
            go.SetActive(false);
            free.Push(go);
        }
    }

    /// <summary>An effect of the template at <paramref name="path"/> played from its start at <paramref name="at"/>,
    /// at <paramref name="scale"/> when given (else the template's). An unknown template gives the engine's placeholder.</summary>
    public GameObject Show(string path, Vector3 at, Vector3? scale = null)
    {
        GameObject? go = null;
        if (_free.TryGetValue(path, out var free))
            while (go is null && free.Count > 0) { var g = free.Pop(); if (g) go = g; }
        if (go is null)
        {
            go = Make(path);
            if (scale is { } made) go.transform.localScale = made;
        }
        else
        {
            // Scale first: a burst's pop starts from it.
            if (scale is { } s) go.transform.localScale = s;
            go.SetActive(true);
            Replay(go);
        }
        go.transform.position = at;
        if (_life.TryGetValue(path, out var life)) _out.Add((go, path, Time.timeAsDouble + life));
        return go;
    }

    /// <summary>Puts away every effect whose life is over (or that someone destroyed).</summary>
    public void PutAwayEnded()
    {
        double now = Time.timeAsDouble + 1e-9;
        for (int i = _out.Count - 1; i >= 0; i--)
        {
            var (go, path, until) = _out[i];
            if (now < until && go) continue;
            _out.RemoveAt(i);
            if (!go) continue;
            go.SetActive(false);
            FreeOf(path).Push(go);
        }
    }

    private GameObject Make(string path)
    {
        var go = EngineObject.Instantiate(Prefab.At(path));
        // The pool ends it instead of its self-destruct.
        if (go.GetComponent<SelfDestruct>() is { selfdestruct_in: > 0f } sd) { _life[path] = sd.selfdestruct_in; sd.selfdestruct_in = 0f; }
        return go;
    }

    // As a new one plays: the burst pops again, a rig starts its first animation again.
    private static void Replay(GameObject go)
    {
        if (go.GetComponent<TapBurst>() is { } burst) burst.Play();
        if (go.GetComponent<SkeletonAnimation>() is { startingAnimation.Length: > 0 } rig)
            rig.AnimationState?.Play(0, rig.startingAnimation, rig.startingLoop);
    }

    private Stack<GameObject> FreeOf(string path)
    {
        if (!_free.TryGetValue(path, out var free)) _free[path] = free = new Stack<GameObject>();
        return free;
    }
}
