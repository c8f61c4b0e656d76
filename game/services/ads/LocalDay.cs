namespace CakeGame;

/// <summary>Local calendar days on the runtime's clock.</summary>
public static class LocalDay
{
    /// <summary>
    /// Whole seconds (rounded up) from now to the start of the next local day: 86400 in the first
    /// second after midnight, 1 in the last second before it, and the real length on a day the clocks
    /// change (23 or 25 hours).
    /// </summary>
    public static int SecondsUntilNextMidnight(TimeProvider clock)
    {
        var zone = clock.LocalTimeZone;
        var now = clock.GetUtcNow();
        var local = TimeZoneInfo.ConvertTime(now, zone);
        var next = StartOfDay(local.Date.AddDays(1), zone);
        long ticks = (next - now).Ticks;
        long seconds = (ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, 0, int.MaxValue);
    }

    private static DateTimeOffset StartOfDay(DateTime midnight, TimeZoneInfo zone)
    {
        var t = DateTime.SpecifyKind(midnight, DateTimeKind.Unspecified);
        // Where the clocks jump forward at midnight the day begins at its first moment that exists.
        for (int i = 0; i < 24 * 60 && zone.IsInvalidTime(t); i++) t = t.AddMinutes(1);
        // Where they fall back over midnight the day begins at the first of the two midnights.
        var offset = zone.IsAmbiguousTime(t) ? zone.GetAmbiguousTimeOffsets(t).Max() : zone.GetUtcOffset(t);
        return new DateTimeOffset(t, offset);
    }
}
