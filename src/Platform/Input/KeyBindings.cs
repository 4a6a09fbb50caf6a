namespace Hollowmere.Platform.Input;

/// <summary>What a bound key does in play.</summary>
public enum PlayerAction { WalkForward, WalkBack, WalkLeft, WalkRight, Run, WalkQuietly, LookLeft, LookRight, LookUp, LookDown, Tap }

/// <summary>
/// The player's keys for walking, running, walking quietly, looking and tapping, each a setting
/// of its own ("KeyWalkForward" ...). A key holds one action at a time: binding a key that another
/// action holds is refused, naming that action. A stored key that is no key the game reads, or
/// that another action already took, falls back to the action's default with one log line.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<PlayerAction, KeyCode> defaults = new Dictionary<PlayerAction, KeyCode>
    {
        [PlayerAction.WalkForward] = KeyCode.W, [PlayerAction.WalkBack] = KeyCode.S,
        [PlayerAction.WalkLeft] = KeyCode.A, [PlayerAction.WalkRight] = KeyCode.D,
        [PlayerAction.Run] = KeyCode.LeftShift, [PlayerAction.WalkQuietly] = KeyCode.LeftControl,
        [PlayerAction.LookLeft] = KeyCode.J, [PlayerAction.LookRight] = KeyCode.L,
        [PlayerAction.LookUp] = KeyCode.I, [PlayerAction.LookDown] = KeyCode.K,
        [PlayerAction.Tap] = KeyCode.E,
    };

    // Keys that belong to the menus and the window: never bound to an action.
    private static readonly HashSet<KeyCode> reserved =
        [KeyCode.None, KeyCode.Escape, KeyCode.Enter, KeyCode.Tab, KeyCode.Space, KeyCode.Backspace, KeyCode.Delete,
         KeyCode.Left, KeyCode.Right, KeyCode.Up, KeyCode.Down, KeyCode.Home, KeyCode.End, KeyCode.LeftAlt,
         KeyCode.F1, KeyCode.F2, KeyCode.F3, KeyCode.F11];

    private readonly Dictionary<PlayerAction, KeyCode> keys = new();

    public static string SettingKey(PlayerAction action) => "Key" + action;

    /// <summary>The action as the settings screen names it.</summary>
    public static string Label(PlayerAction action) => action switch
    {
        PlayerAction.WalkForward => "Walk forward", PlayerAction.WalkBack => "Walk back",
        PlayerAction.WalkLeft => "Walk left", PlayerAction.WalkRight => "Walk right",
        PlayerAction.Run => "Run", PlayerAction.WalkQuietly => "Walk quietly",
        PlayerAction.LookLeft => "Look left", PlayerAction.LookRight => "Look right",
        PlayerAction.LookUp => "Look up", PlayerAction.LookDown => "Look down",
        _ => "Tap the screen",
    };

    /// <summary>A key as the player reads it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.LeftShift => "Shift", KeyCode.LeftControl => "Ctrl",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    public static bool CanBeBound(KeyCode key) => !reserved.Contains(key);

    public KeyBindings() => Load();

    public KeyCode this[PlayerAction action] => keys[action];

    /// <summary>Reads every binding from the settings (the defaults where a value is missing or damaged).</summary>
    public void Load()
    {
        keys.Clear();
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            var key = defaults[action];
            string stored = Settings.GetString(SettingKey(action));
            if (stored.Length > 0)
            {
                if (Enum.TryParse<KeyCode>(stored, out var k) && CanBeBound(k) && !keys.ContainsValue(k)) key = k;
                else Debug.LogWarning($"setting \"{SettingKey(action)}\" is \"{stored}\", not a free key: the default {defaults[action]} is used");
            }
            // A default that an earlier stored binding took goes unbound rather than doubled.
            keys[action] = keys.ContainsValue(key) ? KeyCode.None : key;
        }
    }

    /// <summary>The action holding <paramref name="key"/>, if any.</summary>
    public PlayerAction? Holder(KeyCode key)
    {
        foreach (var (action, k) in keys)
            if (k == key) return action;
        return null;
    }

    /// <summary>Binds and saves, or says why not: the key is the menus' own, or another action holds it.</summary>
    public string? TryBind(PlayerAction action, KeyCode key)
    {
        if (!CanBeBound(key)) return $"{KeyName(key)} belongs to the menus";
        if (Holder(key) is { } holder && holder != action) return $"{KeyName(key)} is already bound to {Label(holder)}";
        keys[action] = key;
        Settings.SetString(SettingKey(action), key.ToString());
        return null;
    }

    public bool IsHeld(PlayerAction action, InputState state) => keys[action] is var k && k != KeyCode.None && state.held.Contains(k);
}
