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

    /// <summary>A whole number posted as the listeners always got it (an <c>int</c> in an object), boxed once for the usual values.</summary>
    public static void PostEvent(this Component sender, EventID id, int value) =>
        Bus.PostEvent((int)id, EventDispatcher.Boxed(value));

    private static EventDispatcher Bus => SceneManager.GetActiveScene().Events;
}
