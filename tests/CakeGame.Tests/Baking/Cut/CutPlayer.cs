/*
 * Plays the step by sending pointer input, one call of Play per frame, and chooses its action from
 * the manager's state. Cutting and creaming share SwipeStep, which spreads one swipe over many
 * calls, while catching keeps the finger down and follows a slice. Both use pointer 0, so the hold
 * is released before a swipe begins.
 */
using CakeGame.Engine;

namespace CakeGame.Tests.Baking.Cut;

/// <summary>A player of the cut-and-catch step: slices every floor, catches every slice, creams every drop.</summary>
internal sealed class CutPlayer(GameRuntime runtime, CutAndCatchCakeManager m)
{
    /// <summary>
    /// A swipe takes 16 calls: one for the press, 14 for the moves and one for the release.
    /// </summary>
    private const int SwipeFrames = 14;
    private readonly IInputSink _input = runtime.GetSystem<InputSystem>();
    /// <summary>
    /// Counts the moves of the current swipe; -1 means that none is under way.
    /// </summary>
    private int _swipeFrame = -1;
    private Vector3 _from, _to;
    private bool _holding;

    private Camera Cam => m.camera;

    public void Play()
    {
        switch (m.state)
        {
            case StateCutAndCatch.CutCake:
                ReleaseHold();
                SwipeStep(() =>
                {
                    // Takes the first visible floor that still needs cuts. With 4 slices, a floor
                    // qualifies while indexCutting is below 2.
                    var floor = new[] { m.cakeFloor1, m.cakeFloor2, m.cakeFloor3 }
                        .FirstOrDefault(f => f is not null && f && f.indexCutting < f.sliceCakes.Length - 2 && Visible(f.transform.position));
                    if (floor is null) return null;
                    var p = floor.transform.position;
                    return (p + new Vector3(-2.6f, 0, 0), p + new Vector3(2.6f, 0, 0));
                });
                break;
            case StateCutAndCatch.CatchCake:
            {
                var basket = m.baket!.transform.position;
                // Of the uncaught slices near or above the basket, the lowest is chosen because it
                // gets there first. With none in range the finger stays at the basket.
                var next = m.listSlices.Where(s => s && s.transform.position.Y > basket.Y - 0.3f && s.transform.position.Y < 1.5f
                                                   && !s.GetComponent<SliceCake>()!.isCatchSuccess)
                                       .OrderBy(s => s.transform.position.Y).FirstOrDefault();
                float x = next is null ? basket.X : next.transform.position.X;
                var sp = Screen(new Vector3(x, basket.Y, 0));
                if (!_holding) { _input.PointerDown(0, sp); _holding = true; }
                else _input.PointerMove(0, sp);
                break;
            }
            case StateCutAndCatch.ThrowSliceCakeToPlate:
                ReleaseHold();
                SwipeStep(() =>
                {
                    // Looks only at the first dem4 slices, and skips those whose move has
                    // finished.
                    var dropping = m.listSlices.Take(m.dem4).Select(s => s.GetComponent<Projectile>()!)
                        .FirstOrDefault(p => !p.isMoveFinish && Visible(p.transform.position));
                    if (dropping is null) return null;
                    var p = dropping.transform.position;
                    return (p + new Vector3(-1.8f, -0.2f, 0), p + new Vector3(1.8f, -0.2f, 0));
                });
                break;
            default:
                ReleaseHold();
                if (_swipeFrame >= 0) { _input.PointerUp(0, Screen(_to)); _swipeFrame = -1; }
                break;
        }
    }

    private Vector2 Screen(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private bool Visible(Vector3 p)
    {
        // The margins keep targets away from the screen edge.
        var v = Cam.WorldToViewportPoint(p);
        return v.X > 0.05f && v.X < 0.95f && v.Y > 0.1f && v.Y < 0.9f;
    }

    private void ReleaseHold()
    {
        if (!_holding) return;
        // Lifts the finger where it already is, so the release does not drag the basket.
        _input.PointerUp(0, _input is InputSystem s ? new Vector2(s.mousePosition.X, s.mousePosition.Y) : Vector2.Zero);
        _holding = false;
    }

    /// <summary>
    /// The segment is fixed when the swipe starts and is not updated if the target moves. When pick
    /// gives null nothing is pressed, and the next call tries again.
    /// </summary>
    private void SwipeStep(Func<(Vector3 from, Vector3 to)?> pick)
    {
        if (_swipeFrame < 0)
        {
            if (pick() is not { } seg) return;
            (_from, _to) = seg;
            _input.PointerDown(0, Screen(_from));
            _swipeFrame = 0;
            return;
        }
        _swipeFrame++;
        float u = Math.Min(1f, _swipeFrame / (float)SwipeFrames);
        var at = Vector3.Lerp(_from, _to, u);
        if (_swipeFrame <= SwipeFrames) _input.PointerMove(0, Screen(at));
        else { _input.PointerUp(0, Screen(_to)); _swipeFrame = -1; }
    }
}
