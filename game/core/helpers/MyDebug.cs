using CakeGame.Engine;

namespace CakeGame;

/// <summary>A silent log: calls kept in shipped code write nothing.</summary>
public sealed class MyDebug : Component
{
    public static void Debug_Log(string s) { }
    public static void Debug_LogError(string s) { }
}
