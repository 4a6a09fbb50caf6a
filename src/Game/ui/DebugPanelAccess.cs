namespace ui;

/// <summary>
/// Keeps the debug panel out of a player's reach: only when <see cref="allowed"/> (the game was
/// started with --debug, or the setting "Debug" is true) does F1 toggle the panel and its
/// toggle button show.
/// </summary>
public sealed class DebugPanelAccess : Component
{
    [Resolved] private DebugPanel debugPanel = null!;

    public const string debugSettingKey = "Debug";

    public bool allowed;
    public GameObject? toggleButton;

    /// <summary>True for the setting "Debug" written as true or 1.</summary>
    public static bool IsAllowedBySettings()
    {
        var value = Settings.GetString(debugSettingKey).Trim();
        return value == "1" || string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
    }

    public override void Update()
    {
        if (toggleButton.Alive() is { } button && button.activeSelf != allowed) button.SetActive(allowed);
        if (!allowed)
        {
            if (debugPanel.Alive() is { isActive: true } open) open.Deactivate();
            return;
        }
        if (Input.GetKeyDown(KeyCode.F1)) debugPanel.OnTogglePanel();
    }
}
