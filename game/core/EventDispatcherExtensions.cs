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

    private static EventDispatcher Bus => SceneManager.GetActiveScene().Events;
}
