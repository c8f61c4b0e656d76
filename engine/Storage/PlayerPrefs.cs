namespace CakeGame.Engine;

/// <summary>Scene code's entry to the preference store of the current runtime.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore S => GameRuntime.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>True when the key holds an int (false when absent or of another kind).</summary>
    public static bool TryGetInt(string key, out int value) => S.TryGetInt(key, out value);
    /// <summary>True when the key holds a float.</summary>
    public static bool TryGetFloat(string key, out float value) => S.TryGetFloat(key, out value);
    /// <summary>True when the key holds a string.</summary>
    public static bool TryGetString(string key, out string value) => S.TryGetString(key, out value);
    /// <summary>The stored value as text whatever its kind; null when absent.</summary>
    public static string? ValueText(string key) => S.ValueText(key);
    /// <summary>Keeps an unreadable text under "key_unreadable" (see <see cref="PreferenceStore.KeepUnreadable"/>).</summary>
    public static bool KeepUnreadable(string key, string text, out string keptUnder) => S.KeepUnreadable(key, text, out keptUnder);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the store to disk now (atomically).</summary>
    public static void Save() => S.Flush();
    /// <summary>Writes the store to disk on a worker (see <see cref="PreferenceStore.FlushInBackground"/>).</summary>
    public static Task<bool> SaveInBackground() => S.FlushInBackground();
}
