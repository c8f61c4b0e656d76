using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Where the persistent managers keep their one live instance. Held per runtime rather than in a
/// plain static, so that each headless runtime (and each test) has its own managers.
/// </summary>
public sealed class ManagerSlots : RuntimeSystem
{
    private readonly Dictionary<Type, Component> _slots = new();

    /// <summary>The live manager of type T in the current runtime, or null.</summary>
    public static T? Get<T>() where T : Component
    {
        var rt = GameRuntime.CurrentOrNull;
        if (rt is null) return null;
        var slots = rt.GetSystem<ManagerSlots>();
        return slots._slots.TryGetValue(typeof(T), out var c) && c is T t && EngineObject.IsAlive(t) ? t : null;
    }

    public static void Set<T>(T? manager) where T : Component
    {
        var slots = GameRuntime.Current.GetSystem<ManagerSlots>();
        if (manager is null) slots._slots.Remove(typeof(T));
        else slots._slots[typeof(T)] = manager;
    }

    /// <summary>Takes the slot for a scene's one manager. A second copy destroys its own object and gets false.</summary>
    public static bool Claim<T>(T self) where T : Component
    {
        var other = Get<T>();
        if (other is not null && !ReferenceEquals(other, self)) { EngineObject.Destroy(self.gameObject); return false; }
        Set(self);
        return true;
    }

    /// <summary>Frees the slot when <paramref name="self"/> still holds it.</summary>
    public static void Release<T>(T self) where T : Component
    {
        if (ReferenceEquals(Get<T>(), self)) Set<T>(null);
    }
}
