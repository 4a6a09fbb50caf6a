// TEMPORARY: the effect services and overlay panels as the playback code calls them, until the
// effects branch lands them (src/Game/effects, src/Game/ui). Delete this file when merging it.
namespace Effects
{
    /// <summary>
    /// Callers reach this through the static instance, which is null until Awake has run and then
    /// points at the component that woke last. Destroying the component does not reset the field,
    /// so read it through Alive(), as the content players do.
    /// </summary>
    public class ScreenEffect : Component
    {
        public enum ScreenEffectMode { None = 0, Glitch = 1, ScanLines = 2 }
        public static ScreenEffect? instance;
        public ScreenEffectMode screenEffectMode = ScreenEffectMode.None;
        public override void Awake() => instance = this;
        /// <summary>
        /// Only records the mode for later reads; skipAudio is ignored.
        /// </summary>
        public void SetScreenEffectMode(ScreenEffectMode inScreenEffectMode, bool skipAudio) => screenEffectMode = inScreenEffectMode;
    }

    /// <summary>
    /// The methods are empty, so MeshContentPlayer's EnableVirtualLight(true) changes nothing and
    /// its hide timer starts all the same.
    /// </summary>
    public class LEDEffect : Component
    {
        public static LEDEffect? instance;
        public override void Awake() => instance = this;
        public void EnableVirtualLight(bool enableVirtualLight) { }
        public void OnStartStoryElement() { }
        public void StartLEDEvents() { }
        public void PlayLEDEvent(Story.LEDEvent ledEvent) { }
    }

    /// <summary>
    /// There is no static instance here, so a caller needs its own reference. Deactivate switches
    /// off the whole game object, with its other components and children.
    /// </summary>
    public class CrowsEffect : Component
    {
        public void Activate() => gameObject.SetActive(true);
        public void Deactivate() => gameObject.SetActive(false);
    }
}

namespace ui
{
    /// <summary>
    /// The empty virtual methods let a caller close a panel through this base type; the panels
    /// below inherit them unchanged.
    /// </summary>
    public class InGamePanel : Component
    {
        public virtual void Deactivate() { }
        public virtual void DeactivateNow() { }
    }

    public class TextMessagePanel : InGamePanel
    {
        public static TextMessagePanel? instance;
        public override void Awake() => instance = this;
        /// <summary>
        /// The callback is neither kept nor called, so no completion is reported from here; the two
        /// panels below behave the same way.
        /// </summary>
        public void Activate(Story.TextMessageContent inTextMessageContent, Action? inOnTextMessageCompleteAction) { }
    }

    public class AmberAlertPanel : InGamePanel
    {
        public static AmberAlertPanel? instance;
        public override void Awake() => instance = this;
        public void Activate(Story.AmberAlertContent amberAlertContent, Action? inOnAmberAlertCompleteAction) { }
    }

    public class IncomingCallPanel : InGamePanel
    {
        public static IncomingCallPanel? instance;
        public override void Awake() => instance = this;
        public void Activate(Story.IncomingCallContent incomingCallContent, Action? inOnIncomingCallCompleteAction) { }
    }
}
