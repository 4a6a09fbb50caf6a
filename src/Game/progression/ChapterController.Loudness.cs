namespace Util;

/// <summary>
/// The chapter controller's loud-player report: everyone who listens hears each time the
/// controller's own microphone watch fires, in the order they subscribed (the pentagram ritual
/// ends on it).
/// </summary>
public partial class ChapterController
{
    public event Action? onVolumeThresholdReachedDelegate;

    /// <summary>Tells every subscriber; one that throws is logged and the others still hear.</summary>
    public void NotifyVolumeThresholdReached()
    {
        var subscribers = onVolumeThresholdReachedDelegate;
        if (subscribers is null) return;
        foreach (Action subscriber in subscribers.GetInvocationList())
        {
            try { subscriber(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
