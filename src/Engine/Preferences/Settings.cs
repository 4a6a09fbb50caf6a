using System.Globalization;

namespace Hollowmere.Engine.Preferences;

/// <summary>
/// The persistent key-value settings: strings, ints and floats under text keys. Every change is
/// saved at once through the store, so nothing set before a crash is lost.
/// </summary>
public static class Settings
{
    // Each world keeps its own settings (the session's file, a test's memory store).
    private sealed class SettingsState
    {
        public ISettingsStore store = new MemorySettingsStore();
        public Dictionary<string, string> values = new();
        // Stored values already said to be unreadable, so each is said once.
        public readonly HashSet<(string key, string value)> refused = new();
    }

    private static SettingsState state => ServiceContainer.current.GetOrAdd<SettingsState>(static () => new SettingsState());
    private static ISettingsStore store => state.store;
    private static Dictionary<string, string> values => state.values;

    /// <summary>Reads the settings from a store and keeps saving into it.</summary>
    public static void Use(ISettingsStore newStore)
    {
        ServiceContainer.current.Replace(new SettingsState
        {
            store = newStore,
            values = new Dictionary<string, string>(newStore.Load()),
        });
    }

    public static ISettingsStore currentStore => store;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) => GetInt(key, defaultValue, int.MinValue, int.MaxValue);

    public static float GetFloat(string key, float defaultValue = 0f) => GetFloat(key, defaultValue, float.MinValue, float.MaxValue);

    /// <summary>An int setting within min..max; one that does not read or lies outside gives the default, said once.</summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= min && i <= max) return i;
        Refuse(key, v, defaultValue.ToString(CultureInfo.InvariantCulture), $"a whole number from {min} to {max}");
        return defaultValue;
    }

    /// <summary>A float setting within min..max (never NaN or infinite); otherwise the default, said once.</summary>
    public static float GetFloat(string key, float defaultValue, float min, float max)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Refuse(key, v, defaultValue.ToString(CultureInfo.InvariantCulture), float.IsFinite(min) && min > float.MinValue
            ? $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}" : "a number");
        return defaultValue;
    }

    /// <summary>A setting that is one of <paramref name="choices"/> (any case); otherwise the default, said once.</summary>
    public static string GetChoice(string key, string defaultValue, params string[] choices)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        foreach (var c in choices)
            if (string.Equals(c, v.Trim(), StringComparison.OrdinalIgnoreCase)) return c;
        Refuse(key, v, defaultValue, "one of " + string.Join(", ", choices));
        return defaultValue;
    }

    // Settings are read every frame in places: a bad value is said once, not sixty times a second.
    private static HashSet<(string key, string value)> refused => state.refused;

    private static void Refuse(string key, string value, string defaultText, string wanted)
    {
        if (refused.Add((key, value)))
            Debug.LogWarning($"setting \"{key}\" is \"{value}\", not {wanted}: the default {defaultText} is used");
    }

    public static void SetString(string key, string value) { values[key] = value; Save(); }
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private static void Save()
    {
        try { store.Save(values); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The previous file is still whole; the value stays in memory and goes with the next save.
            Debug.LogWarning($"settings could not be saved: {e.Message}");
        }
    }
}
