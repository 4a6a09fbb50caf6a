using Util;

namespace Effects;

/// <summary>A delayed vibration for scene content; scheduling again restarts the wait.</summary>
public sealed class VibrateEffect : Component
{
    /// <summary>The world's VibrateEffect (a view onto its services; throws naming it when the world has none).</summary>
    public static VibrateEffect instance => ServiceContainer.current.Get<VibrateEffect>();
    [Resolved] private Timer timer = null!;

    public void Vibrate(float inVibrateTime) => timer.AddTimer(inVibrateTime, CallVibrate);

    public void CallVibrate() => PhoneVibration.Vibrate();
}
