namespace CakeGame.Engine;

/// <summary>Base of the things a routine can wait on besides null (one frame) and another routine.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes after rendering, at the very end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until the condition is true (checked once per frame, after Update).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>A wait of your own: the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    /// <summary>The body it was made with, where a restart begins.</summary>
    internal readonly System.Collections.IEnumerator body;
    /// <summary>The body running now (a nested routine's while it runs); null once the routine ended.</summary>
    internal System.Collections.IEnumerator? current;
    /// <summary>The bodies waiting for a nested routine, made only when a routine nests one.</summary>
    internal Stack<System.Collections.IEnumerator>? parents;
    internal WaitKind wait;
    internal double resumeAt;
    internal long resumeFrame;
    internal Func<bool>? condition;
    internal bool conditionValue;
    internal Coroutine? waitingOn;
    internal CustomYieldInstruction? custom;
    internal AsyncOperation? asyncOp;
    /// <summary>Started by a scene being activated over several frames: resumes once the scene runs.</summary>
    internal bool held;
    /// <summary>Made ahead and not started yet.</summary>
    internal bool prepared;
    /// <summary>In the scheduler's list (a stopped one stays there until the next pass drops it).</summary>
    internal bool listed;
    /// <summary>Its body is running now.</summary>
    internal bool advancing;

    internal Coroutine(Component owner, System.Collections.IEnumerator body)
    {
        this.owner = owner;
        current = this.body = body;
    }

    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, Condition, Routine, EndOfFrame, Fixed, Custom, Async }
