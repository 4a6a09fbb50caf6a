using System.Text.RegularExpressions;
using Audio;
using Content;
using Controls;
using Effects;
using Util;

namespace ui;

/// <summary>
/// The ritual that opens a new game: captions fade in and out one after another over an intro
/// sound that runs into a loop; at the third a voice asks the player to speak and a video plays.
/// Holding a finger (the left button) anywhere shows a bloody fingerprint under it and records;
/// letting go hands the recording to speech to text, and the first result ends the ritual and
/// starts play. A text field takes the words too, for a player at the keyboard alone or one who
/// cannot speak them; without a recogniser or a microphone it is the only way.
/// </summary>
public sealed partial class PerformRitualScreen : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The world's PerformRitualScreen (a view onto its services; throws naming it when the world has none).</summary>
    public static PerformRitualScreen instance => ServiceContainer.current.Get<PerformRitualScreen>();
    [Resolved] private AudioManager audioManager = null!;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved(optional: true)] private DebugPanel? debugPanel = null;
    [Resolved] private MoviePlayer moviePlayer = null!;
    [Resolved] private ScreenEffect screenEffect = null!;
    [Resolved] private SpeechToText speechToText = null!;
    [Resolved] private Timer timer = null!;
    [Resolved] private VideoCanvas videoCanvas = null!;

    public AudioClip? startAudioClip;
    public AudioClip? loopAudioClip;
    public AudioClip? sayTheWordsAudioClip;
    public VideoClip? startVideoClip;
    public VideoClip? loopVideoClip;
    public FadeInOutPanel[] fadeInOutPanelArray = Array.Empty<FadeInOutPanel>();
    public FadeInOutPanel? bloodyFingerprint;
    public const float firstFadeInOutPanelActivateTime = 1f;
    public const float fadeInOutPanelActivateTime = 1f;
    public const float fadeInOutPanelDeactivateTime = 3f;
    [NonSerialized] public int fadeInOutPanelIndex;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool waitingForResultPress;
    [NonSerialized] public bool waitingForResultRelease;
    public const int maxAttemptCount = 1;
    [NonSerialized] public int attemptCount;
    [NonSerialized] public AudioInstance? audioInstance;

    /// <summary>Where the words are typed when they cannot be spoken ("Type what you would say").</summary>
    public InputField? typedWordsInputField;

    public const string recordingPrompt = "Speak any";

    [GeneratedRegex("(hollow|mere|meer|mir)")]
    private static partial Regex SpiritName();

    public override void Awake()
    {
        gameObject.SetActive(false);
        speechToText.SetResultCallback(OnSpeechResult);
        if (typedWordsInputField.Alive() is { } field) field.onSubmit.AddListener(OnSpeechResult);
    }

    public void Activate()
    {
        isActive = true;
        gameObject.SetActive(true);
        fadeInOutPanelIndex = 0;
        attemptCount = 0;
        timer.AddTimer(firstFadeInOutPanelActivateTime, NextCaption);
        screenEffect.SetScreenEffectMode(ScreenEffect.ScreenEffectMode.ScanLines, false);
        ShowTypedWords(true);
    }

    public void Deactivate()
    {
        isActive = false;
        gameObject.SetActive(false);
        bloodyFingerprint.Alive()?.Deactivate();
        videoCanvas.Deactivate();
        moviePlayer.StopVideoClip();
        if (fadeInOutPanelIndex >= 0 && fadeInOutPanelIndex < fadeInOutPanelArray.Length)
            fadeInOutPanelArray[fadeInOutPanelIndex].Alive()?.DeactivateNow();
        if (audioInstance.Alive() is { } sound) sound.Shutdown();
        audioInstance = null;
    }

    private void NextCaption()
    {
        if (!isActive) return;
        if (fadeInOutPanelIndex < fadeInOutPanelArray.Length) fadeInOutPanelArray[fadeInOutPanelIndex].Alive()?.Activate();
        timer.AddTimer(fadeInOutPanelDeactivateTime, CaptionEnd);
        if (fadeInOutPanelIndex == 0 && startAudioClip is not null && startAudioClip)
        {
            audioInstance = audioManager.PlayAudioClip("LoopWithIntro", startAudioClip);
            if (loopAudioClip is not null && loopAudioClip) audioInstance?.LoopWhenComplete(loopAudioClip);
        }
        if (fadeInOutPanelIndex == 2)
        {
            if (sayTheWordsAudioClip is not null && sayTheWordsAudioClip)
                audioManager.PlayAudioClip("UI", sayTheWordsAudioClip);
            videoCanvas.Activate();
            videoCanvas.ClearVideoTexture(Color.clear);
            ScreenVideos.PlayFlat(this, startVideoClip, StartVideoComplete, false, "ritual start");
        }
    }

    private void CaptionEnd()
    {
        if (!isActive) return;
        if (fadeInOutPanelIndex < fadeInOutPanelArray.Length) fadeInOutPanelArray[fadeInOutPanelIndex].Alive()?.Deactivate();
        fadeInOutPanelIndex++;
        if (fadeInOutPanelIndex < fadeInOutPanelArray.Length)
            timer.AddTimer(fadeInOutPanelActivateTime, NextCaption);
    }

    private void StartVideoComplete()
    {
        if (isActive) ScreenVideos.PlayFlat(this, loopVideoClip, null, true, "ritual loop");
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (SpeechToText.IsAvailable())
        {
            if (!waitingForResultPress)
            {
                waitingForResultPress = true;
                speechToText.StartRecording(recordingPrompt);
            }
        }
        else
        {
            // Nothing can listen: the press only brings the text field back into focus.
            ShowTypedWords(true);
        }
        var fingerprint = bloodyFingerprint.Alive();
        if (fingerprint is null) return;
        fingerprint.Activate();
        if (gameObject.GetComponent<RectTransform>() is { } screenRect
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(screenRect, eventData.position, null, out var local)
            && fingerprint.gameObject.GetComponent<RectTransform>() is { } print)
            print.anchoredPosition = local;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!SpeechToText.IsAvailable() && !waitingForResultPress) return;
        if (waitingForResultRelease) return;
        waitingForResultRelease = true;
        speechToText.StopRecording();
    }

    /// <summary>The words heard (or typed), possibly empty.</summary>
    public void OnSpeechResult(string text)
    {
        text ??= "";
        Debug.Log("SPEECH RESULT: " + text);
        waitingForResultPress = false;
        waitingForResultRelease = false;
        if (debugPanel.Alive()?.speechToTextResult.Alive() is { } shown) shown.text = text;
        attemptCount++;
        if (!isActive) return;
        if (IsRitualPerformed(text) || attemptCount >= maxAttemptCount)
        {
            Deactivate();
            var controller = chapterController.Alive();
            controller?.UnloadAllBundled();
            controller?.Activate();
        }
    }

    /// <summary>The spirit's name, said within a phrase of at least four words (pieces between single spaces).</summary>
    public static bool IsRitualPerformed(string text)
    {
        var lower = text.ToLowerInvariant();
        return SpiritName().IsMatch(lower) && lower.Split(' ').Length > 3;
    }

    private void ShowTypedWords(bool show)
    {
        var field = typedWordsInputField.Alive();
        if (field is null) return;
        field.gameObject.SetActive(show);
        if (show) field.ActivateInputField();
    }
}
