using System.Globalization;

namespace Hollowmere.Engine;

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
    }

    private static SettingsState state => WorldLocal<SettingsState>.GetOrCreate(static () => new SettingsState());
    private static ISettingsStore store => state.store;
    private static Dictionary<string, string> values => state.values;

    /// <summary>Reads the settings from a store and keeps saving into it.</summary>
    public static void Use(ISettingsStore newStore)
    {
        WorldLocal<SettingsState>.value = new SettingsState
        {
            store = newStore,
            values = new Dictionary<string, string>(newStore.Load()),
        };
    }

    public static ISettingsStore currentStore => store;

    public static bool HasKey(string key) => values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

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
