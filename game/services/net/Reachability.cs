using System.Net.NetworkInformation;

namespace CakeGame;

/// <summary>
/// Whether the network can be used at all: the system's answer, forced off by <c>CAKEGAME_OFFLINE=1</c>.
/// One per runtime (<see cref="Current"/>); tests put one with their own probe in its place.
/// </summary>
public sealed class Reachability
{
    public const string OfflineVariable = "CAKEGAME_OFFLINE";

    private readonly Func<bool> _probe;
    private readonly Func<string, string?> _env;

    /// <param name="probe">Asked each time; the system's network state by default.</param>
    /// <param name="env">The environment to read the switch from (the process's by default).</param>
    public Reachability(Func<bool>? probe = null, Func<string, string?>? env = null)
    {
        _probe = probe ?? NetworkInterface.GetIsNetworkAvailable;
        _env = env ?? Environment.GetEnvironmentVariable;
    }

    public static Reachability Current => ServiceState.Current.Reachability;

    /// <summary>True when the player switched the network off for the game.</summary>
    public bool IsForcedOffline => _env(OfflineVariable)?.Trim() == "1";

    public bool IsNetworkAvailable => !IsForcedOffline && _probe();

    /// <summary>Asks the system once on a worker and forgets the answer: the first real ask, in the boot's
    /// first frame, then finds the system's network code loaded (it is asked afresh each time anyway).</summary>
    public static void WarmUpAhead() => Task.Run(static () =>
    {
        try { NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { /* the real ask meets and handles it */ }
    });
}
