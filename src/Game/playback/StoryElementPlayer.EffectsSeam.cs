// TEMPORARY: empty special effect operations until the effects branch lands
// StoryElementPlayer.SpecialEffects.cs. Delete this file when merging it. The element player calls:
// ActivateSpecialEffect() at the end of Init, DeactivateSpecialEffect(DeactivateEvent) from
// Shutdown/OnLockScreen/OnUnlockScreen, and schedules/cancels OnVibrate on the timer itself.
namespace Story;

public partial class StoryElementPlayer
{
    public void ActivateSpecialEffect() { }
    public void DeactivateSpecialEffect(DeactivateEvent deactivateEvent) { }
    public void OnVibrate() { }
    public void ActivateCutBackgroundAudio() { }
    public void DeactivateCutBackgroundAudio() { }
}
