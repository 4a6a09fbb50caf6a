using Controls;
using Story;
using Util;

namespace Hollowmere.App.Play;

/// <summary>
/// Fills a <see cref="PlayReport"/> by watching, after every frame, the chapter controller's
/// fields (the current element's player, chapter and sequence, cracks, failure, activity), the
/// setting "ChapterProgress" (a save is a change to a chapter's name; the end of the story
/// deletes it) and the screens of the scene (components of the game's screens, named "…Screen",
/// becoming shown). Nothing is read from the log.
/// </summary>
public sealed class PlayRecorder
{
    public const string ProgressKey = "ChapterProgress";
    /// <summary>Seconds between two activity samples for the timeline.</summary>
    public const double ActivitySampleSeconds = 0.1;

    private readonly ScriptedPlayer? player;
    private readonly List<(Component screen, bool shown)> screens = new();
    private StoryElementPlayer? tracked;
    private PlayReport.Element? trackedRecord;
    private ElementSight? trackedSight;
    private double lastFrame = double.NaN;
    private Story.Chapter? lastChapter;
    private int lastCrackCount;
    private bool lastFailed, sawActive;
    private string lastProgress = "";
    private double nextSample;

    public PlayRecorder(ScriptedPlayer? player = null)
    {
        this.player = player;
        lastProgress = Settings.GetString(ProgressKey);
    }

    public PlayReport report { get; } = new();

    /// <summary>Looks for the scene's screens; call once the scene is built.</summary>
    public void FindScreens(World world)
    {
        screens.Clear();
        foreach (var c in world.FindObjectsOfType<Component>(includeInactive: true))
        {
            var type = c.GetType();
            if (type.Namespace == "ui" && type.Name.EndsWith("Screen", StringComparison.Ordinal))
                screens.Add((c, false));
        }
    }

    public void AfterFrame(double now)
    {
        report.gameSeconds = now;
        double deltaTime = double.IsNaN(lastFrame) ? 0 : now - lastFrame;
        lastFrame = now;
        var controller = ChapterController.instance.Alive();
        if (controller is not null) WatchSight(controller, now, deltaTime);
        if (controller is not null) WatchController(controller, now);
        WatchProgress(now, controller);
        WatchScreens(now);
        if (now >= nextSample)
        {
            nextSample = now + ActivitySampleSeconds;
            var gyro = GyroControls.instance.Alive();
            report.activity.Add(new PlayReport.ActivitySample(now, gyro is null ? 0 : (int)gyro.gyroActivityState, player?.loudness ?? 0f));
        }
    }

    /// <summary>At the end of the run: an element still playing is left without an end.</summary>
    public PlayReport Finish(double now)
    {
        report.gameSeconds = now;
        return report;
    }

    private void WatchController(ChapterController controller, double now)
    {
        if (controller.isActive) sawActive = true;
        if (!ReferenceEquals(controller.currentChapter, lastChapter))
        {
            lastChapter = controller.currentChapter;
            if (lastChapter is not null) report.chapters.Add(new PlayReport.ChapterStart(now, lastChapter.name ?? ""));
        }

        // The player field may still hold a destroyed player: compare the references, not the objects.
        // The fail scene is a global element, played outside any sequence.
        var current = controller.currentStoryElementPlayer ?? controller.failSubScenePlayer;
        bool failScene = current is not null && ReferenceEquals(current, controller.failSubScenePlayer);
        if (tracked is not null && (!ReferenceEquals(current, tracked) || tracked.hasShutdown))
        {
            trackedRecord!.end = now;
            trackedRecord.endedBy = tracked.endReason ?? "Replaced";
            tracked = null;
            trackedRecord = null;
            trackedSight = null;
        }
        if (tracked is null && current is not null && current.hasInitRun && !current.hasShutdown && current.storyElement is { } element)
        {
            tracked = current;
            trackedRecord = new PlayReport.Element(element.name ?? "", controller.currentChapter?.name,
                failScene ? null : controller.currentStorySequence?.name, current.startTime);
            report.elements.Add(trackedRecord);
            trackedSight = new ElementSight(current);
            trackedRecord.sight = trackedSight;
        }

        if (controller.screenCrackCount < lastCrackCount) lastCrackCount = controller.screenCrackCount;   // a new activation
        for (; lastCrackCount < controller.screenCrackCount; lastCrackCount++) report.cracks.Add(now);
        if (controller.hasPlayerFailed && !lastFailed) report.failures.Add(now);
        lastFailed = controller.hasPlayerFailed;
    }

    /// <summary>The frame that just ran, as the player saw the element being tracked (before its end is noticed).</summary>
    private void WatchSight(ChapterController controller, double now, double deltaTime)
    {
        var current = controller.currentStoryElementPlayer ?? controller.failSubScenePlayer;
        if (trackedSight is not null && tracked is not null && ReferenceEquals(current, tracked) && !tracked.hasShutdown)
            trackedSight.Frame(now, deltaTime);
    }

    private void WatchProgress(double now, ChapterController? controller)
    {
        string progress = Settings.GetString(ProgressKey);
        if (!string.Equals(progress, lastProgress, StringComparison.Ordinal))
        {
            lastProgress = progress;
            if (progress.Length > 0) report.saves.Add(new PlayReport.Save(now, progress));
        }
        // The last chapter used up: play stops without a failure and the progress is gone.
        if (sawActive && controller is not null && !controller.isActive && !controller.hasPlayerFailed && !Settings.HasKey(ProgressKey))
            report.completed = true;
    }

    private void WatchScreens(double now)
    {
        for (int i = 0; i < screens.Count; i++)
        {
            var (screen, wasShown) = screens[i];
            bool shown = screen && screen.gameObject.activeInHierarchy && screen.enabled;
            if (shown == wasShown) continue;
            screens[i] = (screen, shown);
            if (shown) report.screens.Add(new PlayReport.ShownScreen(screen.GetType().Name, now));
        }
    }
}
