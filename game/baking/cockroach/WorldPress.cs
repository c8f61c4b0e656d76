namespace CakeGame;

/// <summary>
/// Which scene collider a press of this frame lands on, worked out once per frame for every receiver
/// that asks: the collider nearest the main camera under the pointer, except that a cockroach's body
/// beats a cockroach's ring. So one press reaches one receiver. A press on the UI stays there, and no
/// press reaches the world while the game is paused or after a mini-game's run has ended.
/// </summary>
public static class WorldPress
{
    [ThreadStatic] private static GameRuntime? t_runtime;
    [ThreadStatic] private static long t_frame;
    [ThreadStatic] private static Collider2D? t_hit;

    /// <summary>The collider pressed this frame, or null when the primary button did not go down.</summary>
    public static Collider2D? PressedThisFrame()
    {
        if (!WorldPressedThisFrame()) return null;
        var rt = GameRuntime.Current;
        long frame = Time.frameCount;
        if (ReferenceEquals(rt, t_runtime) && frame == t_frame) return t_hit;
        t_runtime = rt;
        t_frame = frame;
        t_hit = At(Input.mousePosition);
        return t_hit;
    }

    /// <summary>Whether the primary button went down this frame on the world (not the UI) while the world takes presses.</summary>
    public static bool WorldPressedThisFrame()
    {
        if (!Input.GetMouseButtonDown(0)) return false;
        var rt = GameRuntime.Current;
        if (rt.Time.isPauseHeld) return false;
        if (MiniGame_TopMenuManager.instance is { isGameOverPosted: true }) return false;
        if (rt.TryGetSystem<UISystem>() is null) return true;
        // Every receiver and the hammer ask in the same frame: the UI is asked once.
        long frame = Time.frameCount;
        if (!ReferenceEquals(rt, t_uiRuntime) || frame != t_uiFrame)
        {
            t_uiRuntime = rt;
            t_uiFrame = frame;
            t_overUi = EventSystem.current.IsPointerOverGameObject();
        }
        return !t_overUi;
    }

    [ThreadStatic] private static GameRuntime? t_uiRuntime;
    [ThreadStatic] private static long t_uiFrame;
    [ThreadStatic] private static bool t_overUi;

    [ThreadStatic] private static RaycastHit2D[]? t_rayHits;

    /// <summary>The collider a press at a screen point (pixels, origin bottom left) lands on.</summary>
    public static Collider2D? At(Vector3 screenPoint)
    {
        var cam = Camera.main;
        if (cam is null) return null;
        var hits = t_rayHits ??= new RaycastHit2D[32];
        int n = Physics2D.GetRayIntersectionNonAlloc(cam.ScreenPointToRay(screenPoint), hits);
        if (n == 0) return null;
        var first = hits[0].collider!;
        Collider2D? pick = first;
        // A ring never takes a press that also lands on a body: the nearest body under the pointer wins.
        if (first.GetComponent<WorldPressReceiver>() is { isRing: true })
            for (int i = 0; i < n; i++)
                if (hits[i].collider!.GetComponent<WorldPressReceiver>() is { isBody: true } body && body.isActiveAndEnabled) { pick = hits[i].collider; break; }
        Array.Clear(hits, 0, n); // hold no colliders past the press
        return pick;
    }
}
