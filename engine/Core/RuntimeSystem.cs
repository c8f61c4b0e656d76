namespace CakeGame.Engine;

/// <summary>
/// An engine facility that steps with the frame (input, physics, tweens, animation, audio...).
/// Systems are created on first use per runtime and called in ascending <see cref="Order"/>.
/// </summary>
public abstract class RuntimeSystem
{
    public GameRuntime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Not stepped at all while a scene is activated over several frames (the physics world,
    /// whose new bodies would otherwise fall before their scene runs).</summary>
    protected internal virtual bool HeldWhileSceneActivates => false;

    /// <summary>Once, right after the runtime created the system.</summary>
    protected internal virtual void Initialize() { }
    /// <summary>Start of the frame, before anything else (input edges, main-thread queue).</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Each fixed step of 0.02 s game time, after the components' FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After components' Update and the routines (tweens step here).</summary>
    protected internal virtual void Update() { }
    /// <summary>After components' LateUpdate.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>After end-of-frame routines and before deferred destruction.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>An object is being destroyed (its own tweens, bodies, sounds go with it).</summary>
    protected internal virtual void OnObjectDestroyed(GameObject go) { }
    /// <summary>A scene is being unloaded, after its objects were destroyed.</summary>
    protected internal virtual void OnSceneUnloaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}
