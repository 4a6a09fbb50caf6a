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

    /// <summary>The element's one vibration (scheduled by Init after its <c>vibrateTime</c>, cancelled by Shutdown).</summary>
    public void OnVibrate()
    {
        chapterController.DisableFailure();
        microphoneControls.StopMicrophone();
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
        if (specialEffect.startTime > 0f) timer.AddTimer(specialEffect.startTime, activateAction);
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
        timer.CancelTimer(activateAction);
        deactivateAction?.Invoke();
    }

    // --- the name table (StorySpecialEffectTable) ---------------------------------------------

    /// <summary>The operation a special effect's name starts, on its service; null for unknown names, "Flame" and absent services.</summary>
    public Action? GetActivateAction(string? name) => StorySpecialEffectTable.Find(name)?.start(this);

    /// <summary>Whether the end of the effect cancels its pending start (the names whose deactivation is not "nothing").</summary>
    public static bool CancelsOnDeactivation(string? name) => StorySpecialEffectTable.Find(name)?.cancelsPendingStart ?? false;

    /// <summary>What the end of the effect does after cancelling its pending start; null when only the cancel happens.</summary>
    public Action? GetDeactivateAction(string? name) => StorySpecialEffectTable.Find(name)?.stop?.Invoke(this);
}
