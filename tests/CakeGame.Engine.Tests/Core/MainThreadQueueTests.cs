/*
 * Checks that an action queued from a worker thread waits for the next step and then runs on the
 * thread that steps the runtime.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkerCallbacksRunOnTheMainThreadDuringTheNextFrame()
    {
        using var t = new TestRuntime();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => t.Runtime.MainThread.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Once joined, the action is certainly queued, so the -1 below proves waiting.
        worker.Join();
        Assert.Equal(-1, ranOn);
        t.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
