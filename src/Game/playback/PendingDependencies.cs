// Stand-in for the countdown panel, which a later branch builds: it carries only what the
// 360-degree video player calls, and goes when that branch is merged.
namespace ui
{
    public class TimeCodePanel : Component
    {
        public static TimeCodePanel? instance;
        public bool isActive;
        public override void Awake() => instance = this;
        public void Activate() { isActive = true; gameObject.SetActive(true); }
        public void Deactivate() { isActive = false; gameObject.SetActive(false); }
    }
}
