using Hollowmere.Platform.Input;

namespace Hollowmere.Platform.Tests.Input;

/// <summary>The player's keys: one action a key, refusals that name the holder, kept across a restart, damaged values back to their defaults.</summary>
public class KeyBindingsTests : IDisposable
{
    private readonly World world = new(new ManualClock());
    private readonly MemoryLogSink log = new();
    private readonly MemorySettingsStore store = new();

    public KeyBindingsTests()
    {
        Settings.Use(store);
        Debug.SetSinks(log);
    }

    public void Dispose()
    {
        world.DestroyAll();
        Debug.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_naming_it_and_a_free_one_is_kept_across_a_restart()
    {
        var keys = new KeyBindings();
        Assert.Equal(KeyCode.W, keys[PlayerAction.WalkForward]);
        Assert.Equal("E is already bound to Tap the screen", keys.TryBind(PlayerAction.WalkForward, KeyCode.E));
        Assert.Equal("Escape belongs to the menus", keys.TryBind(PlayerAction.WalkForward, KeyCode.Escape));
        Assert.Equal(KeyCode.W, keys[PlayerAction.WalkForward]);
        // Binding an action to its own key again is no clash.
        Assert.Null(keys.TryBind(PlayerAction.Tap, KeyCode.E));

        Assert.Null(keys.TryBind(PlayerAction.WalkForward, KeyCode.Z));
        Settings.Use(store);   // the next start reads the same file
        var again = new KeyBindings();
        Assert.Equal(KeyCode.Z, again[PlayerAction.WalkForward]);
        Assert.Equal(PlayerAction.WalkForward, again.Holder(KeyCode.Z));
        Assert.Null(again.Holder(KeyCode.W));

        var state = new InputState();
        state.Press(KeyCode.Z);
        Assert.True(again.IsHeld(PlayerAction.WalkForward, state));
        state.Release(KeyCode.Z);
        state.Press(KeyCode.W);
        Assert.False(again.IsHeld(PlayerAction.WalkForward, state));
    }

    [Theory]
    [InlineData("Banana")]       // no key at all
    [InlineData("Escape")]       // the menus' own
    [InlineData("E")]            // taken: Walk forward, read first, holds E
    public void A_damaged_binding_falls_back_with_one_log_line(string stored)
    {
        Settings.SetString(KeyBindings.SettingKey(PlayerAction.WalkBack), stored);
        if (stored == "E") Settings.SetString(KeyBindings.SettingKey(PlayerAction.WalkForward), "E");
        var keys = new KeyBindings();
        _ = new KeyBindings();   // read twice: still said once a read, and never a doubled key
        var all = Enum.GetValues<PlayerAction>().Select(a => keys[a]).Where(k => k != KeyCode.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(KeyCode.S, keys[PlayerAction.WalkBack]);
        Assert.Equal(2, log.lines.Count(l => l.StartsWith("setting \"KeyWalkBack\" is", StringComparison.Ordinal)));
    }
}
