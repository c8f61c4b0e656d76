using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Careful reads of the preference store. The store is a file the player can edit, so a number
/// key may hold something that is not a whole number; such a value reads as absent, with a log line,
/// and its text is kept aside.
/// </summary>
public static class StoredValues
{
    /// <summary>
    /// True when the key holds a whole number. A value of another kind is taken out of the way, its
    /// text kept under the key's "_unreadable" name, so the default written next replaces nothing unseen.
    /// </summary>
    public static bool TryGetInt(string key, out int value)
    {
        if (PlayerPrefs.TryGetInt(key, out value)) return true;
        SetAsideOtherKind(key, "no whole number");
        return false;
    }

    /// <summary>True when the key holds a text; a value of another kind is taken out of the way as above.</summary>
    public static bool TryGetString(string key, out string text)
    {
        if (PlayerPrefs.TryGetString(key, out text)) return true;
        SetAsideOtherKind(key, "no text");
        return false;
    }

    private static void SetAsideOtherKind(string key, string holds)
    {
        if (PlayerPrefs.ValueText(key) is not { } text) return;
        PlayerPrefs.KeepUnreadable(key, text, out var under);
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        Debug.LogWarning($"Preference '{key}' holds {holds} ('{text}'); read as absent, its text kept under '{under}'");
    }

    /// <summary>The stored number, 0 when absent or unreadable.</summary>
    public static int ReadInt(string key) => TryGetInt(key, out var v) ? v : 0;

    /// <summary>Absent, or present but unreadable as a number.</summary>
    public static bool IsIntAbsent(string key) => !TryGetInt(key, out _);

    /// <summary>Writes <paramref name="value"/> when the key is absent or unreadable.</summary>
    public static void SetIntIfAbsent(string key, int value)
    {
        if (IsIntAbsent(key)) PlayerPrefs.SetInt(key, value);
    }

    /// <summary>
    /// Keeps a text that could not be read under "<paramref name="key"/>_unreadable" (then "_unreadable2",
    /// "_unreadable3", ... so an older copy is never replaced) and flushes the store. Returns the key used.
    /// </summary>
    public static string KeepUnreadable(string key, string text)
    {
        if (!PlayerPrefs.KeepUnreadable(key, text, out var under)) return under; // already kept
        PlayerPrefs.Save();
        Debug.LogWarning($"Preference '{key}' could not be read; its text ({text.Length} characters) is kept under '{under}'");
        return under;
    }
}
