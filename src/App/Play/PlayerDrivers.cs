using Hollowmere.App.Scene;
using Story;
using ui;
using Util;

namespace Hollowmere.App.Play;

/// <summary>Decides, once a frame, what the scripted player does next.</summary>
public interface IPlayerDriver
{
    ScriptedPlayer player { get; }
    /// <summary>Runs before the game's Update of the frame at <paramref name="now"/>.</summary>
    void Frame(float now, float deltaTime);
}

/// <summary>Plays a sensor script: each action at its time, in order.</summary>
public sealed class SensorScriptDriver(ScriptedPlayer player, IReadOnlyList<SensorAction> actions) : IPlayerDriver
{
    private int next;

    public ScriptedPlayer player { get; } = player;

    public void Frame(float now, float deltaTime)
    {
        player.Step(now, deltaTime);
        while (next < actions.Count && actions[next].time <= now) player.Do(actions[next++], now);
    }
}

/// <summary>
/// The player who plays along without a script: on the start screen answers the birthday
/// "10/31/2004" and the name "Robin" (typed, then confirmed) and presses start; in the ritual,
/// once the voice has asked, holds the finger down and says the spirit's name in a phrase. In
/// play it walks steadily at a normal pace. Between the scares it looks about: it turns round
/// every 8 to 14 seconds (a full turn, either way) and looks up for two seconds every 10 to 18
/// seconds. During a scare it does what the scare asks and nothing else: it keeps looking where
/// it looked, and a second after the scare's first sound (or its start, when it has none) it
/// turns the way the scare's end condition asks, a little further than asked, or looks up and
/// stays looking up until the scare is over. It taps two seconds after an element that waits for
/// a tap has started (and every two seconds after), and stays quiet, except that when the
/// pentagram listens for the spirit's name it says it at a speaking voice (below the level that
/// cracks the screen). The seed fixes every choice.
/// </summary>
public sealed class DefaultPlayerDriver : IPlayerDriver
{
    public const float TapDelay = 2f, LookUpSeconds = 2f, SpeakAfter = 4f, SpeakLevel = 0.25f, SpeakSeconds = 1.5f;
    /// <summary>Seconds from a scare's first sound to the player's answering turn or look.</summary>
    public const float ReactionSeconds = 1f;
    public const string Birthday = "10/31/2004", Name = "Robin", RitualWords = "i call you hollowmere";
    /// <summary>A player's pause between reading a question and answering it, and between typing and confirming.</summary>
    public const float AnswerPause = 0.5f;
    /// <summary>The ritual's voice asks with the third caption, 9 s in; the player answers a little after.</summary>
    public const float RitualSpeakAfter = 10f, RitualHoldSeconds = 2f;

    // Made once: the player acts every few seconds and play should allocate nothing a frame.
    private static readonly SensorAction walkNormally = new(0, SensorActionKind.Walk, 0) { walk = WalkMode.Normal };
    private static readonly SensorAction turnRight = new(0, SensorActionKind.Turn, 0) { degrees = 360f };
    private static readonly SensorAction turnLeft = new(0, SensorActionKind.Turn, 0) { degrees = -360f };
    private static readonly SensorAction lookUp = new(0, SensorActionKind.LookUp, 0);
    private static readonly SensorAction lookAhead = new(0, SensorActionKind.LookAhead, 0);
    private static readonly SensorAction tap = new(0, SensorActionKind.Tap, 0);
    private static readonly SensorAction speak = new(0, SensorActionKind.Loud, 0) { level = SpeakLevel, seconds = SpeakSeconds };
    private static readonly SensorAction typeBirthday = new(0, SensorActionKind.Type, 0) { text = Birthday };
    private static readonly SensorAction typeName = new(0, SensorActionKind.Type, 0) { text = Name };
    private static readonly SensorAction sayRitualWords = new(0, SensorActionKind.Say, 0) { text = RitualWords };
    private static readonly SensorAction holdForTheRitual = new(0, SensorActionKind.Hold, 0) { seconds = RitualHoldSeconds };

    private readonly System.Random random;
    private readonly Func<ChapterController?> controller;
    private readonly Func<GameScreens?> screens;
    private bool started;
    private float nextTurn, nextLookUp, lookAheadAt = float.PositiveInfinity, nextTap;
    private StoryElementPlayer? tapElementPlayer, spokenTo, answeredTo, heldStillFor;
    private bool lookingUpForTheElement;
    private float nextAnswer, ritualOpenedAt = float.NaN;
    private bool spokeToTheRitual;

    public DefaultPlayerDriver(ScriptedPlayer player, int seed, Func<ChapterController?> controller, Func<GameScreens?>? screens = null)
    {
        this.player = player;
        this.controller = controller;
        this.screens = screens ?? (static () => null);
        random = new System.Random(seed);
    }

    public ScriptedPlayer player { get; }

    public void Frame(float now, float deltaTime)
    {
        player.Step(now, deltaTime);
        if (!started)
        {
            started = true;
            player.Do(walkNormally, now);
            nextTurn = now + Draw(8f, 14f);
            nextLookUp = now + Draw(10f, 18f);
        }
        var playing = PlayingElement();
        if (playing is not null)
        {
            if (!ReferenceEquals(playing, heldStillFor))
            {
                // Something starts: the player stops looking about and looks ahead, where it faces now.
                heldStillFor = playing;
                player.StopTurning();
                player.Do(lookAhead, now);
                lookAheadAt = float.PositiveInfinity;
            }
            // A scare holds the player's eyes: the wandering waits until it is over.
            nextTurn = Math.Max(nextTurn, now + 2f);
            nextLookUp = Math.Max(nextLookUp, now + 2f);
        }
        else if (lookingUpForTheElement)
        {
            lookingUpForTheElement = false;
            player.Do(lookAhead, now);
        }
        if (now >= nextTurn && !player.isTurning)
        {
            player.Do(random.Next(2) == 0 ? turnRight : turnLeft, now);
            nextTurn = now + Draw(8f, 14f);
        }
        if (now >= nextLookUp)
        {
            player.Do(lookUp, now);
            lookAheadAt = now + LookUpSeconds;
            nextLookUp = now + Draw(10f, 18f);
        }
        if (now >= lookAheadAt)
        {
            player.Do(lookAhead, now);
            lookAheadAt = float.PositiveInfinity;
        }
        AnswerTheScreens(now);
        AnswerTheElement(now);
    }

    /// <summary>The start screen's questions and start button, and the ritual's spoken name.</summary>
    private void AnswerTheScreens(float now)
    {
        var shown = screens();
        if (shown is null) return;
        var ritual = shown.ritualScreen;
        if (ritual && ritual.isActive)
        {
            if (float.IsNaN(ritualOpenedAt)) ritualOpenedAt = now;
            if (!spokeToTheRitual && now >= ritualOpenedAt + RitualSpeakAfter)
            {
                spokeToTheRitual = true;
                // The recogniser's answer, the finger held while the words are spoken, and the voice.
                player.Do(sayRitualWords, now);
                player.Do(holdForTheRitual, now);
                player.Do(speak, now);
            }
            return;
        }
        ritualOpenedAt = float.NaN;
        spokeToTheRitual = false;

        // The photosensitivity notice of a first launch: the game as made, so a report matches one without it.
        if (PhotosensitivityNotice.instance.Alive() is { isOpen: true, asMadeButton: { } asMade })
        {
            if (now < nextAnswer) return;
            player.Click(asMade);
            nextAnswer = now + AnswerPause;
            return;
        }
        var start = shown.startScreen;
        if (!start || !start.isActive || now < nextAnswer) return;
        if (IsShown(start.enterBirthdayPanel)) Answer(start.birthdayInputField, typeBirthday, shown.birthdayConfirmButton, now);
        else if (IsShown(start.enterNamePanel)) Answer(start.nameInputField, typeName, shown.nameConfirmButton, now);
        else if (IsShown(start.startPanel))
        {
            player.Click(shown.startButton);
            nextAnswer = now + AnswerPause;
        }
    }

    /// <summary>Types the answer into its field, and confirms it once it reads so.</summary>
    private void Answer(InputField? field, SensorAction answer, Button confirm, float now)
    {
        if (field is null || !field) return;
        if (field.text != answer.text)
        {
            field.text = "";
            player.Do(answer, now);
        }
        else player.Click(confirm);
        nextAnswer = now + AnswerPause;
    }

    private static bool IsShown(GameObject? panel) => panel is not null && panel && panel.activeInHierarchy;

    private StoryElementPlayer? PlayingElement()
    {
        var playing = controller()?.currentStoryElementPlayer;
        return playing is not null && playing && playing.hasInitRun && !playing.hasShutdown ? playing : null;
    }

    private void AnswerTheElement(float now)
    {
        var playing = PlayingElement();
        if (playing is null || playing.storyElement is not { } element) return;
        float started = (float)playing.startTime;
        if (!ReferenceEquals(playing, answeredTo) && now >= started + FirstSoundAt(element) + ReactionSeconds)
        {
            answeredTo = playing;
            if (AskedTurn(element.endCondition) is float degrees) player.Do(new SensorAction(0, SensorActionKind.Turn, 0) { degrees = degrees }, now);
            else if (element.endCondition == EndCondition.LookUp)
            {
                player.Do(lookUp, now);
                lookingUpForTheElement = true;
                lookAheadAt = float.PositiveInfinity;
            }
        }
        if (element.endCondition == EndCondition.TapScreen)
        {
            if (!ReferenceEquals(playing, tapElementPlayer))
            {
                tapElementPlayer = playing;
                nextTap = started + TapDelay;
            }
            if (now >= nextTap)
            {
                player.Do(tap, now);
                nextTap = now + TapDelay;
            }
        }
        if (!ReferenceEquals(playing, spokenTo) && now >= started + SpeakAfter && HasPentagram(element))
        {
            spokenTo = playing;
            player.Do(speak, now);
        }
    }

    /// <summary>The turn a player makes for an end condition: past its threshold, as people overshoot.</summary>
    public static float? AskedTurn(EndCondition endCondition) => endCondition switch
    {
        EndCondition.TurnRight40 => 60f,
        EndCondition.TurnLeft40 => -60f,
        EndCondition.TurnRight90 => 110f,
        EndCondition.TurnLeft90 => -110f,
        EndCondition.Turn180 => 180f,
        _ => null,
    };

    /// <summary>When the element's first sound starts (its cue), seconds after its start; 0 without one.</summary>
    public static float FirstSoundAt(StoryElement element)
    {
        float first = float.PositiveInfinity;
        foreach (var content in element.storyElementContentList)
            if (content is AudioContent or VideoContent or PixieContent or SpriteContent && HasSound(content))
                first = Math.Min(first, content.delay);
        return float.IsPositiveInfinity(first) ? 0f : first;
    }

    private static bool HasSound(StoryElementContent content) => content switch
    {
        AudioContent a => !string.IsNullOrEmpty(a.audioClip),
        VideoContent v => !string.IsNullOrEmpty(v.audioClip),
        PixieContent p => !string.IsNullOrEmpty(p.audioClip),
        SpriteContent s => !string.IsNullOrEmpty(s.audioClip),
        _ => false,
    };

    private static bool HasPentagram(StoryElement element)
    {
        foreach (var content in element.storyElementContentList)
            if (content is PentagramContent) return true;
        return false;
    }

    private float Draw(float low, float high) => low + (float)random.NextDouble() * (high - low);
}
