/*
 * Vibrate hands CallVibrate to the shared Timer, and when the wait ends PhoneVibration buzzes the
 * device and shakes the picture; with no live Timer the request is dropped.
 */
using Util;

namespace Effects;

/// <summary>A delayed vibration for scene content; scheduling again restarts the wait.</summary>
public sealed class VibrateEffect : Component
{
    public static VibrateEffect? instance { get => WorldLocal<VibrateEffect>.value; set => WorldLocal<VibrateEffect>.value = value; }

    public override void Awake() => instance = this;

    public override void OnDestroy() { if (ReferenceEquals(instance, this)) instance = null; }

    public void Vibrate(float inVibrateTime) => Timer.instance.Alive()?.AddTimer(inVibrateTime, CallVibrate);

    public void CallVibrate() => PhoneVibration.Vibrate();
}
