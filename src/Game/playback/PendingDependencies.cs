// Stand-ins for pieces that other branches build: each carries only the surface its callers use
// today, and goes when the branch that builds the real one is merged.


namespace ui
{
    /// <summary>Stand-in for the start screen.</summary>
    public class StartScreen : Component
    {
        public static StartScreen? instance { get => WorldLocal<StartScreen>.value; set => WorldLocal<StartScreen>.value = value; }
        public override void Awake() => instance = this;
        public void ActivateStartPanel() { }
    }

    /// <summary>Stand-in for the prison screen.</summary>
    public class PrisonScreen : Component
    {
        public static PrisonScreen? instance { get => WorldLocal<PrisonScreen>.value; set => WorldLocal<PrisonScreen>.value = value; }
        public override void Awake() => instance = this;
        public void Activate() { }
    }

    /// <summary>Stand-in for the debug panel.</summary>
    public class DebugPanel : Component
    {
        public static DebugPanel? instance { get => WorldLocal<DebugPanel>.value; set => WorldLocal<DebugPanel>.value = value; }
        public override void Awake() => instance = this;
        public void OnDebugSequenceComplete() { }
    }
}
