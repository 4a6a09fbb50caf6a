using Controls;
using Effects;
using Util;

namespace Story;

/// <summary>
/// The special effects, torch events and vibration of a story element: the words of the story
/// script ("Ash", "Earthquake", "CutToBlack" ...) turned into calls on the effect services when
/// the element starts, when a flat video locks or unlocks the screen, and when it ends.
/// </summary>
public partial class StoryElementPlayer
{
    /// <summary>
    /// Owns the pause and resume of the ambient bed for this player. It is a plain object, not a
    /// scene object, so a pending "StopBackgroundAudio" or "StartBackgroundAudio" still runs after
    /// the player is gone, while (this helper, pause) and (this helper, resume) stay the identities
    /// by which they are cancelled.
    /// </summary>
    public sealed class BackgroundAudioCut
    {
        public void ActivateCutBackgroundAudio() => ChapterController.instance.Alive()?.PauseBackgroundAudio();
        public void DeactivateCutBackgroundAudio() => ChapterController.instance.Alive()?.ResumeBackgroundAudio();
    }

    [NonSerialized] private readonly BackgroundAudioCut backgroundAudioCut = new();

    /// <summary>The helper whose operations the timer holds for the background audio effects.</summary>
    public BackgroundAudioCut backgroundAudioCutHelper => backgroundAudioCut;

    private static Timer? effectTimer => Timer.instance.Alive();

    /// <summary>The element's one vibration (scheduled by Init after its <c>vibrateTime</c>, cancelled by Shutdown).</summary>
    public void OnVibrate()
    {
        ChapterController.instance.Alive()?.DisableFailure();
        MicrophoneControls.instance.Alive()?.StopMicrophone();
        PhoneVibration.Vibrate();
    }

    public void ActivateCutBackgroundAudio() => backgroundAudioCut.ActivateCutBackgroundAudio();

    public void DeactivateCutBackgroundAudio() => backgroundAudioCut.DeactivateCutBackgroundAudio();

    // --- activation ------------------------------------------------------------------------

    public void ActivateSpecialEffect()
    {
        if (storyElement is null) return;
        foreach (var specialEffect in storyElement.specialEffectList) ActivateSpecialEffect(specialEffect);
    }

    public void ActivateSpecialEffect(SpecialEffect specialEffect)
    {
        var activateAction = GetActivateAction(specialEffect.name);
        if (activateAction is not null) ActivateSpecialEffect(specialEffect, activateAction);
    }

    public void ActivateSpecialEffect(SpecialEffect specialEffect, Action activateAction)
    {
        if (specialEffect.startTime > 0f) effectTimer?.AddTimer(specialEffect.startTime, activateAction);
        else activateAction();
    }

    // --- deactivation ----------------------------------------------------------------------

    public void DeactivateSpecialEffect(DeactivateEvent deactivateEvent)
    {
        if (storyElement is null) return;
        foreach (var specialEffect in storyElement.specialEffectList) DeactivateSpecialEffect(specialEffect, deactivateEvent);
    }

    public void DeactivateSpecialEffect(SpecialEffect specialEffect, DeactivateEvent deactivateEvent)
    {
        if (deactivateEvent != DeactivateEvent.Default && deactivateEvent != specialEffect.deactivateEvent) return;
        if (!CancelsOnDeactivation(specialEffect.name)) return;
        var activateAction = GetActivateAction(specialEffect.name);
        if (activateAction is null) return;
        DeactivateSpecialEffect(specialEffect, activateAction, GetDeactivateAction(specialEffect.name));
    }

    public void DeactivateSpecialEffect(SpecialEffect specialEffect, Action activateAction, Action? deactivateAction)
    {
        effectTimer?.CancelTimer(activateAction);
        deactivateAction?.Invoke();
    }

    // --- the name table ----------------------------------------------------------------------

    /// <summary>The operation a special effect's name starts, on its service; null for unknown names, "Flame" and absent services.</summary>
    public Action? GetActivateAction(string? name)
    {
        var chapter = ChapterController.instance.Alive();
        var screen = ScreenEffect.instance.Alive();
        return name switch
        {
            "DisableRandomAudio" => chapter is null ? null : chapter.DisableRandomAudio,
            "EnableRandomAudio" => chapter is null ? null : chapter.EnableRandomAudio,
            "FadeWhiteIn" => screen is null ? null : screen.FadeWhiteIn,
            "FadeWhiteOut" => screen is null ? null : screen.FadeWhiteOut,
            "Earthquake" => EarthquakeEffect.instance.Alive() is { } quake ? quake.Activate : null,
            "Dust" => DustEffect.instance.Alive() is { } dust ? dust.Activate : null,
            "Snow" => SnowEffect.instance.Alive() is { } snow ? snow.Activate : null,
            "Ash" or "StartAsh" => AshEffect.instance.Alive() is { } ash ? ash.Activate : null,
            "StopAsh" => AshEffect.instance.Alive() is { } ash ? ash.Deactivate : null,
            "Flies" => FliesEffect.instance.Alive() is { } flies ? flies.Activate : null,
            "Embers" or "StartEmbers" => EmbersEffect.instance.Alive() is { } embers ? embers.Activate : null,
            "StopEmbers" => EmbersEffect.instance.Alive() is { } embers ? embers.Deactivate : null,
            "Crows" => crowsEffect.Alive() is { } crows ? crows.Activate : null,
            "CutBackgroundAudio" or "StopBackgroundAudio" => backgroundAudioCut.ActivateCutBackgroundAudio,
            "StartBackgroundAudio" => backgroundAudioCut.DeactivateCutBackgroundAudio,
            "StartBatteryDrain" => chapter is null ? null : chapter.StartBatteryDrain,
            "StartScreenWarp" => screen is null ? null : screen.StartScreenWarp,
            "StopScreenWarp" => screen is null ? null : screen.StopScreenWarp,
            "CutToBlack" => screen is null ? null : screen.CutToBlack,
            "ReturnFromBlack" => screen is null ? null : screen.ReturnFromBlack,
            _ => null,
        };
    }

    /// <summary>Whether the end of the effect cancels its pending start (the names whose deactivation is not "nothing").</summary>
    public static bool CancelsOnDeactivation(string? name) => name is
        "FadeWhiteIn" or "Earthquake" or "Dust" or "Snow" or "Ash" or "StartAsh" or "Flies" or
        "Embers" or "StartEmbers" or "Crows" or "CutBackgroundAudio";

    /// <summary>What the end of the effect does after cancelling its pending start; null when only the cancel happens.</summary>
    public Action? GetDeactivateAction(string? name) => name switch
    {
        "Earthquake" => EarthquakeEffect.instance.Alive() is { } quake ? quake.Deactivate : null,
        "Dust" => DustEffect.instance.Alive() is { } dust ? dust.Deactivate : null,
        "Snow" => SnowEffect.instance.Alive() is { } snow ? snow.Deactivate : null,
        "Ash" => AshEffect.instance.Alive() is { } ash ? ash.Deactivate : null,
        "Flies" => FliesEffect.instance.Alive() is { } flies ? flies.Deactivate : null,
        "Embers" => EmbersEffect.instance.Alive() is { } embers ? embers.Deactivate : null,
        "Crows" => crowsEffect.Alive() is { } crows ? crows.Deactivate : null,
        "CutBackgroundAudio" => backgroundAudioCut.DeactivateCutBackgroundAudio,
        _ => null,
    };
}
