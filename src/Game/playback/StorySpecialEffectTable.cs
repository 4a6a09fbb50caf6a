using Effects;
using Util;

namespace Story;

/// <summary>
/// The special effects a story element can name, in one table: for each word of the story script,
/// the action that starts it, whether its end cancels a start still pending, and what its end does
/// then. The element player's dispatch and the story tools' list of known words both read it.
/// Names match exactly; an unknown or empty name does nothing, at start and at the end.
/// </summary>
public static class StorySpecialEffectTable
{
    /// <param name="name">The word in the story script.</param>
    /// <param name="start">The action on its service (null when it does nothing or the service is absent).</param>
    /// <param name="cancelsPendingStart">Whether the effect's end cancels the start's pending entry.</param>
    /// <param name="stop">What the end does after that cancel, if anything.</param>
    public sealed record Entry(string name, Func<StoryElementPlayer, Action?> start, bool cancelsPendingStart = false, Func<StoryElementPlayer, Action?>? stop = null);

    public static readonly IReadOnlyList<Entry> entries =
    [
        new("DisableRandomAudio", _ => On(ChapterController.instance, c => c.DisableRandomAudio)),
        new("EnableRandomAudio", _ => On(ChapterController.instance, c => c.EnableRandomAudio)),
        new("FadeWhiteIn", _ => On(ScreenEffect.instance, s => s.FadeWhiteIn), cancelsPendingStart: true),
        new("FadeWhiteOut", _ => On(ScreenEffect.instance, s => s.FadeWhiteOut)),
        new("Earthquake", _ => On(EarthquakeEffect.instance, e => e.Activate), true, _ => On(EarthquakeEffect.instance, e => e.Deactivate)),
        new("Dust", _ => On(DustEffect.instance, e => e.Activate), true, _ => On(DustEffect.instance, e => e.Deactivate)),
        new("Snow", _ => On(SnowEffect.instance, e => e.Activate), true, _ => On(SnowEffect.instance, e => e.Deactivate)),
        new("Ash", _ => On(AshEffect.instance, e => e.Activate), true, _ => On(AshEffect.instance, e => e.Deactivate)),
        new("StartAsh", _ => On(AshEffect.instance, e => e.Activate), cancelsPendingStart: true),
        new("StopAsh", _ => On(AshEffect.instance, e => e.Deactivate)),
        new("Flies", _ => On(FliesEffect.instance, e => e.Activate), true, _ => On(FliesEffect.instance, e => e.Deactivate)),
        new("Embers", _ => On(EmbersEffect.instance, e => e.Activate), true, _ => On(EmbersEffect.instance, e => e.Deactivate)),
        new("StartEmbers", _ => On(EmbersEffect.instance, e => e.Activate), cancelsPendingStart: true),
        new("StopEmbers", _ => On(EmbersEffect.instance, e => e.Deactivate)),
        new("Flame", _ => null),
        // The element player's own crows.
        new("Crows", p => On(p.crowsEffect, c => c.Activate), true, p => On(p.crowsEffect, c => c.Deactivate)),
        // The bed's pause and resume are held by a plain helper of the player, so they outlive it.
        new("CutBackgroundAudio", p => p.backgroundAudioCutHelper.ActivateCutBackgroundAudio, true, p => p.backgroundAudioCutHelper.DeactivateCutBackgroundAudio),
        new("StopBackgroundAudio", p => p.backgroundAudioCutHelper.ActivateCutBackgroundAudio),
        new("StartBackgroundAudio", p => p.backgroundAudioCutHelper.DeactivateCutBackgroundAudio),
        new("StartBatteryDrain", _ => On(ChapterController.instance, c => c.StartBatteryDrain)),
        new("StartScreenWarp", _ => On(ScreenEffect.instance, s => s.StartScreenWarp)),
        new("StopScreenWarp", _ => On(ScreenEffect.instance, s => s.StopScreenWarp)),
        new("CutToBlack", _ => On(ScreenEffect.instance, s => s.CutToBlack)),
        new("ReturnFromBlack", _ => On(ScreenEffect.instance, s => s.ReturnFromBlack)),
    ];

    private static readonly Dictionary<string, Entry> byName = entries.ToDictionary(e => e.name, StringComparer.Ordinal);

    /// <summary>The entry of a name, matched exactly; null for an unknown or empty name.</summary>
    public static Entry? Find(string? name) => name is not null && byName.TryGetValue(name, out var entry) ? entry : null;

    /// <summary>The operation bound to a living service, or null when the service is absent.</summary>
    private static Action? On<T>(T? service, Func<T, Action> operation) where T : EngineObject =>
        service.Alive() is { } alive ? operation(alive) : null;
}
