using Content;
using Controls;
using Util;

namespace ui;

/// <summary>
/// For trying the story out: steps through the story's sequences by hand (the chapters' in order,
/// then the random pools'), names the sequence and element playing, speeds up progression and
/// movies, forces the motion activity state, colours a meter by that state, shows the ritual's
/// last speech result and clears every saved setting. The full panel opens and closes from an
/// always-visible toggle (and F1 through <see cref="DebugPanelAccess"/>).
/// </summary>
public sealed class DebugPanel : Component
{
    /// <summary>The world's DebugPanel (a view onto its services; throws naming it when the world has none).</summary>
    public static DebugPanel instance => ServiceContainer.current.Get<DebugPanel>();
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private GyroControls gyroControls = null!;
    [Resolved] private MirrorPortalScreen mirrorPortalScreen = null!;
    [Resolved] private MoviePlayer moviePlayer = null!;
    [Resolved] private Movie360Player movie360Player = null!;

    public GameObject? fullPanel;
    public Slider? gyroSlider;
    public Image? gyroMeter;
    public Text? speechToTextResult;
    public Text? scareNameText;
    /// <summary>The sequence and element playing now, kept up to date while the panel is open.</summary>
    public Text? nowPlayingText;
    public Toggle? fastProgressionToggle;
    public Toggle? speedUpMoviesToggle;
    [NonSerialized] public bool isActive;

    public const string sequenceCompleteSuffix = " *** COMPLETE ***";

    public override void Awake()
    {
        fullPanel.Alive()?.SetActive(false);
    }

    public void Activate()
    {
        isActive = true;
        fullPanel.Alive()?.SetActive(true);
    }

    public void Deactivate()
    {
        isActive = false;
        fullPanel.Alive()?.SetActive(false);
    }

    public void OnTogglePanel()
    {
        if (isActive) Deactivate();
        else Activate();
    }

    public void OnToggleFastProgression() =>
        chapterController.SetFastProgression(fastProgressionToggle.Alive()?.isOn ?? false);

    public void OnToggleSpeedUpMovies()
    {
        bool on = speedUpMoviesToggle.Alive()?.isOn ?? false;
        moviePlayer.SetSpeedUpMovies(on);
        movie360Player.SetSpeedUpMovies(on);
    }

    public void OnNextScareClicked() => ShowScareName(chapterController.PlayNextDebugStorySequence());

    public void OnPrevScareClicked() => ShowScareName(chapterController.PlayPrevDebugStorySequence());

    private void ShowScareName(string? name)
    {
        // A null name, from a missing controller or from the call itself, leaves the previous
        // label standing.
        if (scareNameText.Alive() is { } label && name is not null) label.text = name;
    }

    public void OnDebugSequenceComplete()
    {
        // Appends to the name already shown, so the suffix stays until the next sequence name
        // replaces the whole text.
        if (scareNameText.Alive() is { } label) label.text += sequenceCompleteSuffix;
    }

    public void OnResetSavedProgressClicked()
    {
        Debug.Log("DEBUG: DELETE ALL SAVED SETTINGS");
        Settings.DeleteAll();
    }

    public void OnScreenCrackClicked() => chapterController.CrackTheScreen();

    public void OnMirrorPortalClicked()
    {
        Deactivate();
        mirrorPortalScreen.Activate();
    }

    public void OnGyroSliderChanged()
    {
        var slider = gyroSlider.Alive();
        if (slider is null) return;
        gyroControls.OverrideGyroActivityState(StateForSlider(slider.value));
    }

    /// <summary>The first threshold the value (widened to double) strictly exceeds decides the state.</summary>
    public static GyroControls.GyroActivityState StateForSlider(float value)
    {
        // Widening matters at the thresholds: a slider at 0.8f becomes about 0.80000001, which
        // exceeds the double 0.8 and gives HeavyMovement, while a float comparison with 0.8f would
        // give WalkingNormally. The tests must run from the highest threshold down; 0.5 fails the
        // first two and gives WalkingQuietly.
        double v = value;
        if (v > 0.8) return GyroControls.GyroActivityState.HeavyMovement;
        if (v > 0.6) return GyroControls.GyroActivityState.WalkingNormally;
        if (v > 0.4) return GyroControls.GyroActivityState.WalkingQuietly;
        if (v > 0.2) return GyroControls.GyroActivityState.StandingStill;
        return GyroControls.GyroActivityState.NoActivity;
    }

    /// <summary>
    /// NoActivity has no arm of its own and comes out white through the default.
    /// </summary>
    public static Color MeterColor(GyroControls.GyroActivityState state) => state switch
    {
        GyroControls.GyroActivityState.StandingStill => Color.green,
        GyroControls.GyroActivityState.WalkingQuietly => new Color(1, 1, 0),
        GyroControls.GyroActivityState.WalkingNormally => new Color(1, 0, 1),
        GyroControls.GyroActivityState.HeavyMovement => Color.red,
        _ => Color.white,
    };

    public override void Update()
    {
        if (!isActive) return;
        var gyro = gyroControls.Alive();
        if (gyro is not null && gyroMeter.Alive() is { } meter) meter.color = MeterColor(gyro.GetGyroActivityState());
        if (nowPlayingText.Alive() is { } playing)
        {
            string text = chapterController.DescribeNowPlaying() ?? ChapterController.nothingPlaysText;
            if (playing.text != text) playing.text = text;
        }
    }
}
