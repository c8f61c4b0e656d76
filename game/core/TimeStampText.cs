using System.Globalization;
using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// The stored text of a moment: the signed decimal of a 64-bit date value whose bit 63 marks a local
/// time and whose low 62 bits hold the moment in UTC ticks (the binary form of a local date in .NET,
/// so the text always begins with a minus sign). Moments are taken from the runtime's injected clock.
/// </summary>
public static class TimeStampText
{
    private const long LocalMask = unchecked((long)0x8000000000000000);
    private const ulong KindMask = 0xC000000000000000;
    private const ulong KindUtc = 0x4000000000000000;
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;
    private const long TicksCeiling = 0x4000000000000000;

    /// <summary>The text of a moment.</summary>
    public static string Format(DateTimeOffset moment) =>
        (moment.UtcTicks | LocalMask).ToString(CultureInfo.InvariantCulture);

    /// <summary>The text of "now" on the runtime's clock.</summary>
    public static string Now() => Format(GameRuntime.Current.LocalClock.GetUtcNow());

    /// <summary>Reads a stored text back as a moment (offset zero). False when it is not one.</summary>
    public static bool TryParse(string? text, TimeZoneInfo localZone, out DateTimeOffset moment)
    {
        moment = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return false;
        ulong kind = (ulong)value & KindMask;
        long ticks = value & TicksMask;
        try
        {
            if (kind == 0)
            {
                // No kind bits: a wall-clock time of the local zone.
                if (ticks > DateTime.MaxValue.Ticks) return false;
                var wall = new DateTime(ticks, DateTimeKind.Unspecified);
                moment = new DateTimeOffset(wall, localZone.GetUtcOffset(wall)).ToUniversalTime();
                return true;
            }
            if (kind != KindUtc && ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling; // stored just below MinValue
            if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) return false;
            moment = new DateTimeOffset(ticks, TimeSpan.Zero);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads a stored text with the runtime clock's local zone.</summary>
    public static bool TryParse(string? text, out DateTimeOffset moment) =>
        TryParse(text, GameRuntime.Current.LocalClock.LocalTimeZone, out moment);

    /// <summary>The wall-clock time of a moment in the runtime clock's local zone.</summary>
    public static DateTime ToLocal(DateTimeOffset moment) =>
        TimeZoneInfo.ConvertTime(moment, GameRuntime.Current.LocalClock.LocalTimeZone).DateTime;

    /// <summary>Seconds from the stored moment to now on the runtime's clock; null when the text is no time stamp.</summary>
    public static double? SecondsSince(string? text) =>
        TryParse(text, out var then) ? (GameRuntime.Current.LocalClock.GetUtcNow() - then).TotalSeconds : null;
}
