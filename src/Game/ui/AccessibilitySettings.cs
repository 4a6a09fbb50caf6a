namespace ui;

/// <summary>
/// The player's accessibility choices, kept in the settings file beside the story's keys:
/// "ReduceFlashing" (the torch and the screen never strobe), "Captions" (a line for every voice,
/// scare sound, call and music cue) and "TextSize" (captions and overlays at 100% to 200%).
/// Every read goes to the settings, so a change applies at once, without a restart; a stored
/// value that does not read gives the default, said once in the log.
/// </summary>
public static class AccessibilitySettings
{
    public const string ReduceFlashingKey = "ReduceFlashing";
    public const string CaptionsKey = "Captions";
    public const string TextSizeKey = "TextSize";
    public const int MinTextSize = 100;
    public const int MaxTextSize = 200;

    private sealed class State
    {
        public readonly HashSet<(string key, string value)> refused = new();
        public Action? changed;
    }

    private static State state => ServiceContainer.current.GetOrAdd<State>(static () => new State());

    /// <summary>Heard after any of these settings changes (the captions and overlays rescale, the torch calms).</summary>
    public static event Action? changed
    {
        add => state.changed += value;
        remove => state.changed -= value;
    }

    /// <summary>Whether the player has answered the photosensitivity notice (it is asked once).</summary>
    public static bool photosensitivityAnswered => Settings.HasKey(ReduceFlashingKey);

    public static bool reduceFlashing
    {
        get => GetBool(ReduceFlashingKey, false);
        set => SetBool(ReduceFlashingKey, value);
    }

    public static bool captions
    {
        get => GetBool(CaptionsKey, false);
        set => SetBool(CaptionsKey, value);
    }

    /// <summary>Text size in percent, 100 to 200.</summary>
    public static int textSize
    {
        get => Settings.GetInt(TextSizeKey, MinTextSize, MinTextSize, MaxTextSize);
        set
        {
            Settings.SetInt(TextSizeKey, Math.Clamp(value, MinTextSize, MaxTextSize));
            state.changed?.Invoke();
        }
    }

    /// <summary>The factor text of captions and overlays is drawn at (1 to 2).</summary>
    public static float textScale => textSize / 100f;

    /// <summary>"true" or "false" as written by the game; anything else gives the default, said once.</summary>
    private static bool GetBool(string key, bool defaultValue)
    {
        if (!Settings.HasKey(key)) return defaultValue;
        var value = Settings.GetString(key);
        if (value == "true") return true;
        if (value == "false") return false;
        if (state.refused.Add((key, value)))
            Debug.LogWarning($"setting \"{key}\" is \"{value}\", not \"true\" or \"false\": the default {(defaultValue ? "true" : "false")} is used");
        return defaultValue;
    }

    private static void SetBool(string key, bool value)
    {
        Settings.SetString(key, value ? "true" : "false");
        state.changed?.Invoke();
    }
}
