using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The game's event bus: the active scene's dispatcher keyed by <see cref="EventID"/>. Listeners
/// are dropped when their scene unloads, so components register again each time they start.
/// Components that can be destroyed while their scene runs remove their listeners in OnDestroy.
/// </summary>
public static class EventDispatcherExtensions
{
    /// <summary>The bus of the active scene.</summary>
    public static EventDispatcher Current => SceneManager.GetActiveScene().Events;

    public static void RegisterListener(this Component owner, EventID id, Action<object?> callback) =>
        Current.RegisterListener((int)id, callback);

    public static void RemoveListener(this Component owner, EventID id, Action<object?> callback) =>
        Current.RemoveListener((int)id, callback);

    public static void PostEvent(this Component sender, EventID id, object? param = null) =>
        Current.PostEvent((int)id, param);

    // For code that is not a component (records, static helpers).
    public static void RegisterListener(EventID id, Action<object?> callback) => Current.RegisterListener((int)id, callback);
    public static void RemoveListener(EventID id, Action<object?> callback) => Current.RemoveListener((int)id, callback);
    public static void PostEvent(EventID id, object? param = null) => Current.PostEvent((int)id, param);
}
