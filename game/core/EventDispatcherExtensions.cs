using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game's event bus, and the one way to use it: a component posts and listens with these
/// extensions (<c>this.PostEvent(EventID.OnShowMarket)</c>), keyed by <see cref="EventID"/>, on the
/// active scene's dispatcher. Listeners are dropped when their scene unloads, so components register
/// again each time they start; components that can be destroyed while their scene runs remove their
/// listeners in OnDestroy.
/// </summary>
public static class EventDispatcherExtensions
{
    public static void RegisterListener(this Component owner, EventID id, Action<object?> callback) =>
        Bus.RegisterListener((int)id, callback);

    public static void RemoveListener(this Component owner, EventID id, Action<object?> callback) =>
        Bus.RemoveListener((int)id, callback);

    public static void PostEvent(this Component sender, EventID id, object? param = null) =>
        Bus.PostEvent((int)id, param);

    /// <summary>Posts a number; the small ones every score, heart and level posts are boxed once for the run.</summary>
    public static void PostEvent(this Component sender, EventID id, int value) =>
        Bus.PostEvent((int)id, value >= MinBoxed && value <= MaxBoxed ? s_boxed[value - MinBoxed] : value);

    private const int MinBoxed = -128, MaxBoxed = 1023;
    private static readonly object[] s_boxed = MakeBoxes();

    // Made with the class (a static constructor: at the first listener, in the boot scene), not at a post in play.
    static EventDispatcherExtensions() { }

    private static object[] MakeBoxes()
    {
        var boxes = new object[MaxBoxed - MinBoxed + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i + MinBoxed;
        return boxes;
    }

    private static EventDispatcher Bus => SceneManager.GetActiveScene().Events;
}
