using CakeGame.Engine;

namespace CakeGame;

/// <summary>The platform's request for the user's consent to tracking.</summary>
public static class UserMessagePlatform
{
    /// <summary>The desktop has no such request; it is only noted in the log.</summary>
    public static void RequestATT() => Debug.Log("Tracking consent: the desktop has no consent request");
}
