// TEMPORARY: the chapter controller's small operations the effects call, until the playback and
// video branches land the real ChapterController (src/Game/progression). Delete this file then.
namespace Util;

public partial class ChapterController : Component
{
    public static ChapterController? instance;
    public override void Awake() => instance = this;
    public void EnableFailure() { }
    public void DisableFailure() { }
    public void DisableRandomAudio() { }
    public void EnableRandomAudio() { }
    public void PauseBackgroundAudio() { }
    public void ResumeBackgroundAudio() { }
    public void StartBatteryDrain() { }
    public void StopBatteryDrain() { }
}
