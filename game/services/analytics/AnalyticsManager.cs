using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Sends named analytics events to the cloud service. Until the service is ready, events wait in a
/// first-in, first-out queue in memory; the first event logged after readiness sends the queue first,
/// so the service receives every event in the order it was logged.
/// All calls come from the main thread, so the queue and the flag need no lock.
/// </summary>
public class AnalyticsManager : Component
{
    private bool _isFirebaseReadyToUse;
    private readonly Queue<(string name, CloudParameter[]? parameters)> _firebaseQueue = new();
    // Calls that wait for readiness made while this logger had no object to run routines on.
    private readonly List<Action> _waitingCalls = new();

    public bool IsReady => _isFirebaseReadyToUse;
    internal int QueuedCount => _firebaseQueue.Count;

    // ------------------------------------------------------------------ events

    public void LogEvent(string name) => Log(name, null);

    public void LogEvent(string name, string parameterName, double parameterValue) =>
        Log(name, [CloudParameter.Of(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, long parameterValue) =>
        Log(name, [CloudParameter.Of(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        Log(name, [CloudParameter.Of(parameterName, (long)parameterValue)]);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Log(name, [CloudParameter.Of(parameterName, parameterValue)]);

    public void LogEvent(string name, List<AnalyticsParam>? analyticsParams)
    {
        var list = new List<CloudParameter>(analyticsParams?.Count ?? 0);
        if (analyticsParams is not null)
            foreach (var p in analyticsParams)
                if (p?.ToCloud() is { } c) list.Add(c); // an unknown Type is left out, the others go
        Log(name, list.ToArray());
    }

    public void EarnCoin(int coin) => LogEvent(CloudSdk.EventEarnVirtualCurrency, "coin", coin);

    public void SpendCoin(int coin) => LogEvent(CloudSdk.EventSpendVirtualCurrency, "coin", coin);

    public void LogCurrentScreen(string screenName, string className)
    {
        LogEvent(screenName);
        WhenReady(() => CloudSdk.Current.SetCurrentScreen(screenName, className));
    }

    public void SetUserProperty(string propertyName, string? value) =>
        WhenReady(() => CloudSdk.Current.SetUserProperty(propertyName, value ?? ""));

    public void SetUserProperty(string propertyName, int value) =>
        SetUserProperty(propertyName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal void SetUserId(string? ID) => CloudSdk.Current.SetUserId(ID);

    /// <summary>Makes the logger ready. Refused by the service: logged, still not ready, and passed on.</summary>
    public void InitializeFirebase()
    {
        Debug.Log("Start initializing firebase");
        try
        {
            CloudSdk.Current.SetAnalyticsCollectionEnabled(true);
            _isFirebaseReadyToUse = true;
        }
        catch (Exception e)
        {
            Debug.Log("Exception happened intilizing : " + e.Message);
            throw;
        }
    }

    internal void DebugLog(string text) => Debug.Log(text);

    // ------------------------------------------------------------------ the queue

    internal void AddToFirebaseQueue(string name, CloudParameter[]? parameters) => _firebaseQueue.Enqueue((name, parameters));
    internal void AddToFirebaseQueue(string name, string parameterName, string value) => AddToFirebaseQueue(name, [CloudParameter.Of(parameterName, value)]);
    internal void AddToFirebaseQueue(string name, string parameterName, double value) => AddToFirebaseQueue(name, [CloudParameter.Of(parameterName, value)]);
    internal void AddToFirebaseQueue(string name, string parameterName, long value) => AddToFirebaseQueue(name, [CloudParameter.Of(parameterName, value)]);
    internal void AddToFirebaseQueue(string name, string parameterName, int value) => AddToFirebaseQueue(name, [CloudParameter.Of(parameterName, (long)value)]);

    /// <summary>Where a stand-in logger sends its calls once the real one exists; null for the real one.</summary>
    private protected virtual AnalyticsManager? Successor => null;

    private void Log(string name, CloudParameter[]? parameters)
    {
        if (Successor is { } live) { live.Log(name, parameters); return; }
        name ??= "";
        if (!_isFirebaseReadyToUse)
        {
            AddToFirebaseQueue(name, parameters);
            return;
        }
        var sdk = CloudSdk.Current;
        // Take each queued event off only after it was handed over, so a failing send loses nothing.
        while (_firebaseQueue.Count > 0)
        {
            var (n, p) = _firebaseQueue.Peek();
            sdk.LogEvent(n, p);
            _firebaseQueue.Dequeue();
        }
        sdk.LogEvent(name, parameters);
    }

    /// <summary>Moves the waiting events and calls of a stand-in logger to this one, keeping their order.</summary>
    internal void AdoptFrom(AnalyticsManager other)
    {
        var mine = _firebaseQueue.ToArray();
        _firebaseQueue.Clear();
        foreach (var e in other._firebaseQueue) _firebaseQueue.Enqueue(e);
        foreach (var e in mine) _firebaseQueue.Enqueue(e);
        other._firebaseQueue.Clear();
        var calls = other._waitingCalls.ToArray();
        other._waitingCalls.Clear();
        foreach (var c in calls) WhenReady(c);
    }

    // ------------------------------------------------------------------ waiting calls

    private static readonly WaitForSeconds s_oneSecond = new(1f);

    /// <summary>Runs the call once the logger is ready: looked at now and then every 1 s of game time.</summary>
    private void WhenReady(Action sdkCall)
    {
        if (Successor is { } live) { live.WhenReady(sdkCall); return; }
        if (gameObject is null || !isActiveAndEnabled)
        {
            _waitingCalls.Add(sdkCall);
            return;
        }
        StartCoroutine(WaitThenCall(sdkCall));
    }

    private IEnumerator<object?> WaitThenCall(Action sdkCall)
    {
        while (!_isFirebaseReadyToUse) yield return s_oneSecond;
        sdkCall();
    }
}
