/*
 * Arms the watchdog with 20 ms and lets that time run out, so the callback must receive exit code
 * 130 within ten seconds.
 */
using CakeGame.Engine;

namespace CakeGame.Engine.Tests.Hosts;

public class ExitWatchdogTests
{
    [Fact]
    public void AHungTeardownEndsTheProcessWithTheCodeItWasGoingToEndWith()
    {
        using var ended = new ManualResetEventSlim();
        int code = -1;
        ExitWatchdog.Arm(TimeSpan.FromMilliseconds(20), 130, c => { code = c; ended.Set(); });
        Assert.True(ended.Wait(TimeSpan.FromSeconds(10)), "the watchdog did not fire");
        Assert.Equal(130, code);
    }
}
