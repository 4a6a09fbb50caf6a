using Audio;
using Content;
using Util;

namespace ui;

/// <summary>
/// The first screen and the one play returns to when the story is complete: the logo once a run
/// (the hit on later visits), then over the looping background video and its music the birthday
/// and name questions while they are open, then the start panel with start, story intro and
/// share. Start resumes saved progress, or plays the intro cards and hands over to the ritual.
/// </summary>
public sealed class StartScreen : Component
{
    /// <summary>The world's StartScreen (a view onto its services; throws naming it when the world has none).</summary>
    public static StartScreen instance => ServiceContainer.current.Get<StartScreen>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private MoviePlayer moviePlayer = null!;
    [Resolved] private PerformRitualScreen performRitualScreen = null!;
    [Resolved] private PhotosensitivityNotice photosensitivityNotice = null!;
    [Resolved] private TimeCodePanel timeCodePanel = null!;
    [Resolved] private Timer timer = null!;
    [Resolved] private VideoCanvas videoCanvas = null!;

    public const string birthdayKey = "Birthday";
    public const string nameKey = "Name";
    public const string storeUrlKey = "StoreUrl";
    public const string shareSubject = "Say her name.";
    public const string shareText = "Check out this new AR horror app, Gloamwake: Hollowmere! ";
    public const string shareCopiedText = "Copied";
    public const float shareNoteSeconds = 2.5f;

    public GameObject? startPanel;
    public GameObject? enterBirthdayPanel;
    public GameObject? enterNamePanel;
    public InputField? birthdayInputField;
    public InputField? nameInputField;
    public Text? birthdayErrorText;
    public AudioClip? buttonAudioClip;
    public AudioClip? backgroundAudioClip;
    public VideoClip? logoVideoClip;
    public AudioClip? storyIntroAudioClip;
    public VideoClip? storyIntroVideoClip;
    public AudioClip? introCardsAudioClip;
    public VideoClip? introCardsVideoClip;
    public VideoClip? backgroundVideoClip;
    public AudioClip? laughingAudioClip;
    public AudioClip? boomAudioClip;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool hasLogoBeenShown;
    [NonSerialized] public AudioInstance? backgroundAudioInstance;
    [NonSerialized] public AudioInstance? storyIntroAudioInstance;
    [NonSerialized] public AudioInstance? introCardsAudioInstance;

    /// <summary>The start button's label: "Continue" when there is a saved place to go on from, else "Start".</summary>
    public Text? startButtonLabel;
    /// <summary>Shown beside Continue: starts again from the beginning, the saved place forgotten.</summary>
    public GameObject? newGameButton;
    public const string startText = "Start";
    public const string continueText = "Continue";

    /// <summary>The short note under the share button ("Copied").</summary>
    public Text? shareNoteText;
    /// <summary>The share picture, "ShareIcon.png" in the package's streaming-assets folder.</summary>
    public string shareImagePath = "";

    /// <summary>Off for tools that show the game scene without the game (one element's preview).</summary>
    public bool opensAtStart = true;

    /// <summary>
    /// Both the check of a typed birthday and the check of the stored one take today's date from
    /// here, so replacing it moves them together.
    /// </summary>
    public static Func<DateTime> clock { get; set; } = () => LocalClock.now;

    public override void Start()
    {
        if (!opensAtStart) gameObject.SetActive(false);
        // A new player is told what flashes before the logo plays, and chooses how it looks.
        else if (photosensitivityNotice.OpenIfUnanswered(ActivateStartPanel) == true) gameObject.SetActive(false);
        else ActivateStartPanel();
    }

    public void Activate()
    {
        isActive = true;
        gameObject.SetActive(true);
        startPanel.Alive()?.SetActive(false);
        enterBirthdayPanel.Alive()?.SetActive(false);
        birthdayErrorText.Alive()?.gameObject.SetActive(false);
        enterNamePanel.Alive()?.SetActive(false);
        shareNoteText.Alive()?.gameObject.SetActive(false);
        videoCanvas.Activate();
        timeCodePanel.Deactivate();
    }

    public void Deactivate()
    {
        isActive = false;
        gameObject.SetActive(false);
        backgroundAudioInstance.Alive()?.Shutdown();
        videoCanvas.Deactivate();
        moviePlayer.StopVideoClip();
    }

    public void ActivateStartPanel()
    {
        Activate();
        // The flag lives in this component and is not saved, so a new run shows the logo again. It
        // is set before the video starts, and a missing or stuck clip still reaches LogoComplete:
        // a 6-second logo at normal speed is given up after 6 + 5 = 11 seconds.
        if (hasLogoBeenShown)
        {
            PlayUi(boomAudioClip);
            LogoComplete();
            return;
        }
        hasLogoBeenShown = true;
        ScreenVideos.PlayFlat(this, logoVideoClip, LogoComplete, false, "logo");
    }

    private void LogoComplete()
    {
        if (backgroundAudioClip is not null && backgroundAudioClip)
            backgroundAudioInstance = audioManager.PlayAudioClip("Background", backgroundAudioClip);
        ScreenVideos.PlayFlat(this, backgroundVideoClip, null, true, "background");
        ActivateNextPanel();
    }

    /// <summary>Shows the first panel whose question is open: birthday, then name, else start.</summary>
    public void ActivateNextPanel()
    {
        // The order matters: with "10/31/2004" stored and no name, the name panel opens; with
        // neither, the birthday comes first.
        if (!IsBirthdayStored()) ShowPanel(enterBirthdayPanel, birthdayInputField);
        else if (string.IsNullOrEmpty(Settings.GetString(nameKey))) ShowPanel(enterNamePanel, nameInputField);
        else ShowPanel(startPanel, null);
    }

    /// <summary>An unreadable stored birthday (from an older run) counts as an open question.</summary>
    private static bool IsBirthdayStored()
    {
        var stored = Settings.GetString(birthdayKey);
        // The stored text must equal its own normalised form: "1/5/2004" reads as "01/05/2004",
        // does not match, and the question opens again.
        return !string.IsNullOrEmpty(stored) && PlayerEntries.IsStoredBirthdayReadable(stored, clock());
    }

    private void ShowPanel(GameObject? panel, InputField? field)
    {
        if (ReferenceEquals(panel, startPanel)) OfferContinue();
        panel.Alive()?.SetActive(true);
        if (field.Alive() is { } shownField) shownField.ActivateInputField();
        // A panel without a field has its first button in focus (the start panel: Start).
        else if (panel.Alive()?.GetComponentInChildren<Button>() is { } first)
            EventSystem.current.Alive()?.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>Continue and New game when there is saved progress; Start alone otherwise.</summary>
    private void OfferContinue()
    {
        bool saved = chapterController.HasSavedProgressToContinue();
        if (startButtonLabel.Alive() is { } label) label.text = saved ? continueText : startText;
        newGameButton.Alive()?.SetActive(saved);
    }

    /// <summary>New game: the saved place is forgotten, then Start plays the intro cards and the ritual as for a first game.</summary>
    public void OnNewGameButtonPressed()
    {
        chapterController.ForgetSavedProgress();
        Debug.Log("NEW GAME: SAVED PROGRESS FORGOTTEN");
        OnStartButtonPressed();
    }

    public void OnEnterBirthday()
    {
        var typed = birthdayInputField.Alive()?.text ?? "";
        var birthday = PlayerEntries.ReadBirthday(typed, clock(), out var errorText);
        // A refusal stores nothing and leaves the panel open. "2/30/2004" gets the message about
        // the expected form, while today's or a later date gets the one about the future.
        if (birthday is null)
        {
            Debug.Log("BIRTHDAY NOT ACCEPTED: " + typed);
            if (birthdayErrorText.Alive() is { } error)
            {
                error.text = errorText;
                error.gameObject.SetActive(true);
            }
            birthdayInputField.Alive()?.ActivateInputField();
            return;
        }
        // Stored before ActivateNextPanel, which reads the setting back; the other way round the
        // birthday panel would open again.
        Settings.SetString(birthdayKey, birthday);
        birthdayErrorText.Alive()?.gameObject.SetActive(false);
        enterBirthdayPanel.Alive()?.SetActive(false);
        ActivateNextPanel();
    }

    public void OnEnterName()
    {
        var typed = nameInputField.Alive()?.text ?? "";
        var name = PlayerEntries.ReadName(typed);
        // Only blank input is refused; " Ann " is stored as "Ann".
        if (name is null)
        {
            Debug.Log("NAME NOT ACCEPTED: empty");
            nameInputField.Alive()?.ActivateInputField();
            return;
        }
        Settings.SetString(nameKey, name);
        enterNamePanel.Alive()?.SetActive(false);
        ActivateNextPanel();
    }

    public void OnStartButtonPressed()
    {
        startPanel.Alive()?.SetActive(false);
        backgroundAudioInstance.Alive()?.Stop();
        PlayUi(buttonAudioClip);
        var controller = chapterController.Alive();
        if (controller is not null && controller.HasSavedProgress())
        {
            Deactivate();
            controller.Activate();
            return;
        }
        PlayUi(laughingAudioClip)?.SetVolume(0.5f);
        introCardsAudioInstance = PlayUi(introCardsAudioClip);
        ScreenVideos.PlayFlat(this, introCardsVideoClip, IntroCardsComplete, false, "intro cards");
    }

    private void IntroCardsComplete()
    {
        Deactivate();
        performRitualScreen.Activate();
        if (introCardsAudioInstance.Alive() is { } cards)
        {
            // The cards' sound dies away under the ritual's first caption instead of stopping dead.
            if (cards.audioSource) cards.audioSource.fadeOutSeconds = IntroCardsFadeOutSeconds;
            cards.Shutdown();
        }
    }

    /// <summary>How long the intro cards' sound takes to die away once the cards are over.</summary>
    public const float IntroCardsFadeOutSeconds = 2f;

    public void OnStoryIntroButtonPressed()
    {
        startPanel.Alive()?.SetActive(false);
        backgroundAudioInstance.Alive()?.Stop();
        PlayUi(buttonAudioClip);
        storyIntroAudioInstance = PlayUi(storyIntroAudioClip);
        ScreenVideos.PlayFlat(this, storyIntroVideoClip, StoryIntroComplete, false, "story intro");
    }

    private void StoryIntroComplete()
    {
        startPanel.Alive()?.SetActive(true);
        storyIntroAudioInstance.Alive()?.Shutdown();
        // The music was stopped but not shut down, so the same instance plays again. The
        // background video has to be started anew, since the story intro took over the movie
        // player.
        backgroundAudioInstance.Alive()?.Play();
        ScreenVideos.PlayFlat(this, backgroundVideoClip, null, true, "background");
    }

    /// <summary>Hands the subject, the text with the store link and the share picture to the machine; nothing is awaited.</summary>
    public void OnSharePressed()
    {
        PlayUi(buttonAudioClip);
        var request = new ShareRequest(shareSubject, shareText + Settings.GetString(storeUrlKey),
            string.IsNullOrEmpty(shareImagePath) ? null : shareImagePath);
        var sheet = ShareSheets.current;
        bool handedOn = false;
        if (sheet is null) Debug.Log("SHARE: NO SHARE SHEET");
        else handedOn = sheet.Share(request);
        if (shareNoteText.Alive() is { } note)
        {
            note.text = handedOn ? shareCopiedText : "Could not share";
            note.gameObject.SetActive(true);
            timer.AddTimer(shareNoteSeconds, HideShareNote);
        }
    }

    private void HideShareNote() => shareNoteText.Alive()?.gameObject.SetActive(false);

    private AudioInstance? PlayUi(AudioClip? clip) =>
        clip is not null && clip ? audioManager.PlayAudioClip("UI", clip) : null;
}
