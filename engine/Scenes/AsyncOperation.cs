namespace CakeGame.Engine;

/// <summary>
/// A background scene load. Progress climbs to 0.9 over a few frames and stays there until
/// <see cref="allowSceneActivation"/> is true; the scene is then activated at the end of a frame.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal int framesLeft;
    /// <summary>Frames the activation has waited, once allowed, for the scene's prepared content.</summary>
    internal int heldFrames;
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(string sceneName, int frames)
    {
        this.sceneName = sceneName;
        framesLeft = Math.Max(1, frames);
        totalFrames = framesLeft;
    }

    internal readonly int totalFrames;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>Lets a host that activates scenes over several frames unload the old scene and build, wake
    /// and start the new one before <see cref="allowSceneActivation"/> (the loader sets it once its curtain
    /// has closed); the new scene is held until allowed and then runs as if activated at that moment.
    /// A host activating in one frame waits for the allowance alone.</summary>
    public bool prepareActivation { get; set; }
    /// <summary>True when a later request replaced this one before it activated.</summary>
    public bool isCancelled { get; internal set; }

    /// <summary>Raised once, right after the new scene was activated (at once if it already is).</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}
