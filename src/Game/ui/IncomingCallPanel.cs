using Audio;
using Story;
using Util;

namespace ui;

/// <summary>A ringing incoming-call screen: pops in, rings for 10 seconds and pops out.</summary>
public sealed class IncomingCallPanel : InGamePanel
{
    /// <summary>The world's IncomingCallPanel (a view onto its services; throws naming it when the world has none).</summary>
    public static IncomingCallPanel instance => ServiceContainer.current.Get<IncomingCallPanel>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private Timer timer = null!;

    public AudioClip? incomingCallAudioClip;
    public float timeToHold = 10f;
    [NonSerialized] public Action? onIncomingCallCompleteAction;
    [NonSerialized] public AudioInstance? audioInstance;

    public override void Awake()
    {
        base.Awake();
    }

    public void Activate(IncomingCallContent incomingCallContent, Action? inOnIncomingCallCompleteAction)
    {
        StartPopIn();
        // A ring of an earlier call still sounding would otherwise be lost and ring on.
        ShutdownRing();
        if (incomingCallAudioClip) audioInstance = audioManager.PlayAudioClip("Background", incomingCallAudioClip);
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

    protected override void ScheduleHoldEnd() => timer.AddTimer(timeToHold, DeactivateEarlyStep);

    protected override void CancelHoldEnd() => timer.CancelTimer(DeactivateEarlyStep);

    protected override void OnPoppedOut() => onIncomingCallCompleteAction?.Invoke();

    private void ShutdownRing()
    {
        audioInstance.Alive()?.Shutdown();
        // Forgetting the instance lets a second close, such as DeactivateNow after Deactivate,
        // pass without shutting it down twice.
        audioInstance = null;
    }
}
