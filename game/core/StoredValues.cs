using CakeGame.Engine;

namespace CakeGame;

/// <summary>
/// Careful reads of the preference store. The store is a file the player can edit, so a number
/// key may hold something that is not a whole number; such a value reads as absent, with a log line.
/// </summary>
public static class StoredValues
{
    /// <summary>True when the key holds a whole number.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!PlayerPrefs.HasKey(key)) return false;
        // The facade returns the default for a value of another kind: two different defaults tell us.
        int a = PlayerPrefs.GetInt(key, 0), b = PlayerPrefs.GetInt(key, 1);
        if (a != b)
        {
            Debug.LogWarning($"Preference '{key}' holds no whole number ('{PlayerPrefs.GetString(key, "?")}'); read as absent");
            return false;
        }
        value = a;
        return true;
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
        for (int i = 1; ; i++)
        {
            var backup = key + "_unreadable" + (i == 1 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (PlayerPrefs.HasKey(backup))
            {
                if (PlayerPrefs.GetString(backup, "\0") == text) return backup; // already kept
                continue;
            }
            PlayerPrefs.SetString(backup, text);
            PlayerPrefs.Save();
            Debug.LogWarning($"Preference '{key}' could not be read; its text ({text.Length} characters) is kept under '{backup}'");
            return backup;
        }
    }
}
