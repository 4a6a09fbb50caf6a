/*
 * Rings for an incoming call and tells the caller when the panel has popped out. Activate starts
 * the pop-in, swaps any old ring for a new one and keeps the callback that OnPoppedOut runs.
 * ScheduleHoldEnd sets a timer that ends in Deactivate by way of DeactivateEarly, and both ways of
 * closing go through ShutdownRing.
 */
using Audio;
using Story;
using Util;

namespace ui;

/// <summary>A ringing incoming-call screen: pops in, rings for 10 seconds and pops out.</summary>
public sealed class IncomingCallPanel : InGamePanel
{
    public static IncomingCallPanel? instance { get => WorldLocal<IncomingCallPanel>.value; set => WorldLocal<IncomingCallPanel>.value = value; }

    public AudioClip? incomingCallAudioClip;
    public float timeToHold = 10f;
    [NonSerialized] public Action? onIncomingCallCompleteAction;
    [NonSerialized] public AudioInstance? audioInstance;

    public override void Awake()
    {
        instance = this;
        base.Awake();
    }

    /// <summary>
    /// Clears the slot only while it still holds this panel, so a newer one registered by its own
    /// Awake stays.
    /// </summary>
    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Activate(IncomingCallContent incomingCallContent, Action? inOnIncomingCallCompleteAction)
    {
        StartPopIn();
        // A ring of an earlier call still sounding would otherwise be lost and ring on.
        ShutdownRing();
        if (incomingCallAudioClip) audioInstance = AudioManager.instance.Alive()?.PlayAudioClip("Background", incomingCallAudioClip);
        onIncomingCallCompleteAction = inOnIncomingCallCompleteAction;
        UpdateFade();
    }

    public void DeactivateEarly() => Deactivate();

    public override void Deactivate()
    {
        ShutdownRing();
        base.Deactivate();
    }

    public override void DeactivateNow()
    {
        base.DeactivateNow();
        ShutdownRing();
    }

    private Action? deactivateEarlyStep;
    /// <summary>
    /// Made once and reused, so AddTimer and CancelTimer are given the same delegate object.
    /// </summary>
    private Action DeactivateEarlyStep => deactivateEarlyStep ??= DeactivateEarly;

    protected override void ScheduleHoldEnd() => Timer.instance.Alive()?.AddTimer(timeToHold, DeactivateEarlyStep);

    protected override void CancelHoldEnd() => Timer.instance.Alive()?.CancelTimer(DeactivateEarlyStep);

    protected override void OnPoppedOut() => onIncomingCallCompleteAction?.Invoke();

    private void ShutdownRing()
    {
        audioInstance.Alive()?.Shutdown();
        // Forgetting the instance lets a second close, such as DeactivateNow after Deactivate,
        // pass without shutting it down twice.
        audioInstance = null;
    }
}
