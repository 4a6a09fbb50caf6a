using Audio;
using Content;
using Controls;
using Effects;
using Story.StoryContentPlayers;
using ui;
using Util;

namespace Story;

/// <summary>
/// Plays one story element from start to end: a clone of a template, made by the manager for one
/// play and destroyed at its end with everything below it (content players, their sounds and
/// spawned objects). <see cref="Preload"/> readies the videos; <see cref="Init"/> places the
/// element, starts its contents, torch events and special effects and from then on watches the
/// end condition. Once <see cref="Shutdown"/> has begun, nothing this player or its content
/// players set going acts again: timers aimed at them are dropped or cancelled, and every
/// callback handed out (panels, sounds, videos, delays) checks first that the player still plays.
/// </summary>
public partial class StoryElementPlayer : Component
{
    [Resolved(optional: true)] private AudioManager? audioManager = null;
    [Resolved] private ChapterController chapterController = null!;
    [Resolved] private GyroControls gyroControls = null!;
    [Resolved] private LEDEffect ledEffect = null!;
    [Resolved] private Timer timer = null!;
    [Resolved] private MicrophoneControls microphoneControls = null!;

    [NonSerialized] public StoryElement? storyElement;
    public event Action<StoryElementPlayer>? onStoryElementPlayerDestroyed;
    /// <summary>
    /// The beds started by background audio contents, across every player of the run. The run is
    /// the world's: a process-wide list would keep an ended world and all its objects reachable.
    /// </summary>
    public static List<AudioInstance> backgroundAudioInstanceList => ServiceContainer.current.GetOrAdd<BackgroundBeds>(static () => new());

    private sealed class BackgroundBeds : List<AudioInstance>;
    /// <summary>The caller's completion callback (set by Init): told once, with how the element ended.</summary>
    [NonSerialized] public Action<StoryElementCompletion>? onStoryElementCompleteAction;
    [NonSerialized] public Action<StoryElement>? onStoryElementPreloadCompleteAction;
    [NonSerialized] public WorldSpacePosePlayer? worldSpacePosePlayer;
    /// <summary>The content players found below this player at preload, by their type (see <see cref="StoryContentKinds"/>).</summary>
    [NonSerialized] private readonly Dictionary<Type, StoryContentPlayer> contentPlayers = new();
    public VideoContentPlayer? videoContentPlayer => ContentPlayer<VideoContentPlayer>();
    public Video360ContentPlayer? video360ContentPlayer => ContentPlayer<Video360ContentPlayer>();
    public PentagramContentPlayer? pentagramContentPlayer => ContentPlayer<PentagramContentPlayer>();
    public MeshContentPlayer? meshContentPlayer => ContentPlayer<MeshContentPlayer>();
    public SpriteContentPlayer? spriteContentPlayer => ContentPlayer<SpriteContentPlayer>();
    public PixieContentPlayer? pixieContentPlayer => ContentPlayer<PixieContentPlayer>();
    [NonSerialized] public List<AudioInstance> audioInstanceList = new();
    [NonSerialized] public List<Action> delayedStoryContentList = new();
    [NonSerialized] public double startTime;
    [NonSerialized] public float startSubSceneYaw;
    [NonSerialized] public InGamePanel? activeInGamePanel;
    [NonSerialized] public CrowsEffect? crowsEffect;
    [NonSerialized] public bool isPreloadComplete;

    /// <summary>Set by Init: only a started element tests its end condition.</summary>
    [NonSerialized] public bool hasInitRun;
    /// <summary>Set as Shutdown begins: from then on nothing of this player acts.</summary>
    [NonSerialized] public bool hasShutdown;
    /// <summary>Other content steps on the timer (sound stops, short completions), cancelled at shutdown.</summary>
    [NonSerialized] private readonly List<Action> scheduledContentActionList = new();

    public const float shortCompletionTime = 0.01f;

    /// <summary>Why the element ended (an end condition's name, or "Cancelled"), for tools that watch play.</summary>
    [NonSerialized] public string? endReason;

    // ---------------------------------------------------------------- preload

    public virtual void Preload(StoryElement inStoryElement, Action<StoryElement>? inOnStoryElementPreloadCompleteAction)
    {
        storyElement = inStoryElement;
        worldSpacePosePlayer = GetComponent<WorldSpacePosePlayer>();
        crowsEffect = GetComponentInChildren<CrowsEffect>(true);
        if (crowsEffect is not null) crowsEffect.gameObject.SetActive(false);
        FindAndHideContentPlayers();

        onStoryElementPreloadCompleteAction = inOnStoryElementPreloadCompleteAction;

        if (storyElement.storyElementContentList.Count == 0)
        {
            isPreloadComplete = true;
            onStoryElementPreloadCompleteAction?.Invoke(storyElement);
            return;
        }
        // A report can start the player and even end it; a copy keeps the walk safe.
        foreach (var content in storyElement.storyElementContentList.ToArray())
        {
            if (hasShutdown) return;
            PreloadStoryElementContent(content);
        }
    }

    /// <summary>One content player of each kind's type below this player, each found hidden until its content starts.</summary>
    private void FindAndHideContentPlayers()
    {
        contentPlayers.Clear();
        foreach (var kind in StoryContentKinds.withContentPlayer)
        {
            var found = kind.findContentPlayer!(this);
            if (found is null) continue;
            found.gameObject.SetActive(false);
            contentPlayers[kind.contentPlayerType!] = found;
        }
    }

    private T? ContentPlayer<T>() where T : StoryContentPlayer =>
        contentPlayers.TryGetValue(typeof(T), out var player) ? (T)player : null;

    /// <summary>The content player that plays this kind below this player; null for kinds without one, or none found.</summary>
    private StoryContentPlayer? ContentPlayerOf(StoryContentKind kind) =>
        kind.contentPlayerType is { } type && contentPlayers.TryGetValue(type, out var player) ? player : null;

    public void PreloadStoryElementContent(StoryElementContent content)
    {
        if (hasShutdown || storyElement is null) return;
        if (StoryContentKinds.Of(content) is { isPreparedAtPreload: true } kind)
        {
            var player = ContentPlayerOf(kind);
            if (!player)
            {
                LogMissingContentPlayer(content);
                OnStoryElementContentPreloadComplete(content);
                return;
            }
            player.gameObject.SetActive(true);
            player.PreloadContent(storyElement, content, WhilePlaying(() => OnStoryElementContentPreloadComplete(content)));
            return;
        }
        OnStoryElementContentPreloadComplete(content);
    }

    public void OnStoryElementContentPreloadComplete(StoryElementContent content)
    {
        if (hasShutdown || storyElement is null) return;
        content.isStoryElementContentPreloadComplete = true;
        foreach (var c in storyElement.storyElementContentList)
            if (!c.isStoryElementContentPreloadComplete) return;
        isPreloadComplete = true;
        onStoryElementPreloadCompleteAction?.Invoke(storyElement);
    }

    public bool IsPreloadComplete() => isPreloadComplete;

    // ---------------------------------------------------------------- start

    /// <summary>Starts the element given to <see cref="Preload"/>; the argument is not read.</summary>
    public virtual void Init(StoryElement inStoryElement, Action<StoryElementCompletion>? inOnStoryElementCompleteAction)
    {
        if (hasShutdown || storyElement is null) return;
        startTime = Time.time;
        gameObject.SetActive(true);
        startSubSceneYaw = gyroControls.GetYaw();
        onStoryElementCompleteAction = inOnStoryElementCompleteAction;
        hasInitRun = true;

        if (FirstPose() is WorldSpacePose pose) PlaceAroundPlayer(pose);

        if (storyElement.shouldVibrate)
            timer.AddTimer(storyElement.vibrateTime, VibrateStep);

        delayedStoryContentList.Clear();
        foreach (var content in storyElement.storyElementContentList.ToArray())
        {
            if (content.delay > 0f)
            {
                Action delayedStart = WhilePlaying(() => StartStoryElementContent(content));
                timer.AddTimer(content.delay, delayedStart);
                delayedStoryContentList.Add(delayedStart);
            }
            else
            {
                StartStoryElementContent(content);
                // A content that ends at once (nothing to play) can end the whole element here.
                if (hasShutdown) return;
            }
        }

        if (storyElement.storyElementContentList.Count == 0)
            timer.AddTimer(shortCompletionTime, ContentCompleteStep);

        StartTorchEvents();
        if (hasShutdown) return;
        ActivateSpecialEffect();
    }

    private StoryElementPose? FirstPose() =>
        storyElement is { storyElementPoseList.Count: > 0 } e ? e.storyElementPoseList[0] : null;

    private void PlaceAroundPlayer(WorldSpacePose pose)
    {
        if (!worldSpacePosePlayer)
        {
            Debug.Log("NO WORLD SPACE POSE PLAYER: " + storyElement?.name);
            return;
        }
        worldSpacePosePlayer.PositionAroundPlayer(pose.distanceFromCamera, pose.pitchAroundCamera, pose.yawAroundCamera, pose.localYaw);
    }

    /// <summary>The torch follows the element: the story's hold ends, then its own events play.</summary>
    private void StartTorchEvents()
    {
        var ledEffect = this.ledEffect.Alive();
        if (ledEffect is null || storyElement is null) return;
        ledEffect.OnStartStoryElement();
        if (storyElement.ledEventList.Count == 0) return;
        ledEffect.StartLEDEvents();
        foreach (var ledEvent in storyElement.ledEventList) ledEffect.PlayLEDEvent(ledEvent);
    }

    public void StartStoryElementContent(StoryElementContent content)
    {
        if (hasShutdown || storyElement is null) return;
        Action onComplete = WhilePlaying(() => OnStoryElementContentComplete(content));
        var kind = StoryContentKinds.Of(content);
        if (kind is null)
        {
            Debug.Log("UNKNOWN STORY ELEMENT CONTENT: " + content.GetType().Name);
            ScheduleContentStep(shortCompletionTime, onComplete);
        }
        else if (kind.start is { } start) start(this, content, onComplete);
        else PlayInContentPlayer(ContentPlayerOf(kind), content, onComplete);
    }

    private void PlayInContentPlayer(StoryContentPlayer? player, StoryElementContent content, Action onComplete)
    {
        if (!player)
        {
            LogMissingContentPlayer(content);
            ScheduleContentStep(shortCompletionTime, onComplete);
            return;
        }
        player.gameObject.SetActive(true);
        player.PlayContent(storyElement!, content, onComplete);
    }

    /// <summary>A sound at the element, ended by its clip or its stop time.</summary>
    internal void StartAudioContent(AudioContent content, Action onComplete)
    {
        var audioManager = this.audioManager.Alive();
        if (audioManager is null) LogMissingSoundService(content);
        var clip = PlaybackAssets.Load<AudioClip>(content.audioClip);
        var audioInstance = audioManager?.PlayAudioClip("Spacial", clip!);
        if (!audioInstance)
        {
            // No sound to report the end (no service, or the manager said why): the content ends at once.
            ScheduleContentStep(shortCompletionTime, onComplete);
            return;
        }
        audioInstance.transform.SetParent(transform, false);
        audioInstanceList.Add(audioInstance);
        audioInstance.onAudioComplete = onComplete;
        if (content.stopTime != 0f)
        {
            ScheduleContentStep(content.stopTime, () =>
            {
                if (audioInstance) audioInstance.Stop();
                onComplete();
            });
        }
    }

    /// <summary>A bed that outlives the element, or (without a clip) the end of every bed.</summary>
    internal void StartBackgroundAudioContent(BackgroundAudioContent content, Action onComplete)
    {
        content.isStoryElementContentComplete = true;
        content.Log();
        backgroundAudioInstanceList.RemoveAll(i => !i);
        if (string.IsNullOrEmpty(content.audioClip))
        {
            foreach (var bed in backgroundAudioInstanceList)
                if (bed) bed.Shutdown();
            backgroundAudioInstanceList.Clear();
        }
        else
        {
            var audioManager = this.audioManager.Alive();
            if (audioManager is null) LogMissingSoundService(content);
            var clip = PlaybackAssets.Load<AudioClip>(content.audioClip);
            var bed = audioManager?.PlayAudioClip("Background", clip!);
            if (bed) backgroundAudioInstanceList.Add(bed);
        }
        ScheduleContentStep(shortCompletionTime, onComplete);
    }

    /// <summary>A phone-style overlay on the world's panel of its type; without one the content ends at once.</summary>
    internal void ShowPanel<TPanel>(StoryElementContent content, Action onComplete, Action<TPanel> activate)
        where TPanel : InGamePanel
    {
        var panel = gameObject.world.services.Find<TPanel>();   // optional: a story may show a panel the scene lacks
        if (!panel)
        {
            Debug.Log("NO PANEL FOR: " + content.GetType().Name);
            ScheduleContentStep(shortCompletionTime, onComplete);
            return;
        }
        activate(panel);
        activeInGamePanel = panel;
    }

    // ---------------------------------------------------------------- completion

    public void OnStoryElementContentComplete(StoryElementContent content)
    {
        if (hasShutdown || storyElement is null) return;
        content.isStoryElementContentComplete = true;
        foreach (var c in storyElement.storyElementContentList)
            if (!c.isStoryElementContentComplete) return;
        switch (storyElement.endCondition)
        {
            case EndCondition.ContentComplete:
                OnContentComplete();
                break;
            case EndCondition.TapScreen:
                // Every content ended before the player tapped: the element after this one is passed over.
                EndAndReport(StoryElementCompletion.endedSkippingNext);
                break;
        }
    }

    public override void Update()
    {
        if (!hasInitRun || hasShutdown || storyElement is null) return;
        if (storyElement.endConditionTime != 0f && Time.time - startTime < storyElement.endConditionTime) return;
        bool met = storyElement.endCondition switch
        {
            EndCondition.TapScreen => Input.touchCount > 0 || Input.GetMouseButton(0),
            EndCondition.Turn180 => CheckTurnContentComplete(150f, true),
            EndCondition.TurnRight90 => CheckTurnContentComplete(80f, false),
            EndCondition.TurnLeft90 => CheckTurnContentComplete(-80f, false),
            EndCondition.TurnRight40 => CheckTurnContentComplete(30f, false),
            EndCondition.TurnLeft40 => CheckTurnContentComplete(-30f, false),
            EndCondition.LookUp => (gyroControls.GetPitch()) > 5f,
            _ => false,
        };
        if (met)
        {
            endReason ??= EndReasons.Of(storyElement.endCondition);
            OnContentComplete();
        }
    }

    /// <summary>The turn since the start, signed (−180..180), against a threshold; negative thresholds test left turns.</summary>
    public bool CheckTurnContentComplete(float threshold, bool checkAbs)
    {
        float yaw = gyroControls.GetYaw();
        float delta = Mathf.DeltaAngle(startSubSceneYaw, yaw);
        if (checkAbs) delta = MathF.Abs(delta);
        return threshold >= 0f ? delta > threshold : delta < threshold;
    }

    private Action? contentCompleteStep;
    private Action ContentCompleteStep => contentCompleteStep ??= OnContentComplete;

    private Action? vibrateStep;
    private Action VibrateStep => vibrateStep ??= OnVibrate;

    /// <summary>Ends the element and reports; a second call (same frame or later) finds nothing to do.</summary>
    public void OnContentComplete() => EndAndReport(StoryElementCompletion.ended);

    private void EndAndReport(StoryElementCompletion completion)
    {
        if (hasShutdown) return;
        endReason ??= EndReasons.ContentComplete;
        Shutdown();
        audioInstanceList.Clear();
        onStoryElementCompleteAction?.Invoke(completion);
    }

    // ---------------------------------------------------------------- end

    /// <summary>Drops the element without reporting completion.</summary>
    public void Cancel()
    {
        if (!hasShutdown) endReason ??= EndReasons.Cancelled;
        Shutdown();
    }

    public void StopStoryElementContent(StoryElementContent content)
    {
        if (StoryContentKinds.Of(content) is not { isStoppedAtShutdown: true } kind) return;
        var player = ContentPlayerOf(kind);
        if (player) player.StopContent();
    }

    public void Shutdown()
    {
        if (hasShutdown) return;
        hasShutdown = true;
        try
        {
            if (storyElement is not null)
                foreach (var content in storyElement.storyElementContentList) StopStoryElementContent(content);

            foreach (var audioInstance in audioInstanceList)
                if (audioInstance) audioInstance.Shutdown();
            audioInstanceList.Clear();

            activeInGamePanel.Alive()?.DeactivateNow();

            if (storyElement is { shouldVibrate: true })
                chapterController.EnableFailure();

            var timer = this.timer.Alive();
            CancelContentSteps(timer);
            timer?.CancelTimer(VibrateStep);
            timer?.CancelTimer(ContentCompleteStep);

            if (storyElement is not null) DeactivateSpecialEffect(DeactivateEvent.Default);
        }
        finally
        {
            // Whatever failed above, the player goes: a half-ended element must not play on.
            Debug.Log("CHECK DESTROY: " + gameObject + " " + GetInstanceID());
            try { onStoryElementPlayerDestroyed?.Invoke(this); }
            finally { Destroy(gameObject); }
        }
    }

    /// <summary>
    /// Destroyed without Shutdown (its object or a parent destroyed from outside): it goes inert
    /// all the same, takes its pending steps off the timer and tells its subscribers, so the
    /// manager does not keep a dead player in its cache.
    /// </summary>
    public override void OnDestroy()
    {
        if (hasShutdown) return;
        hasShutdown = true;
        CancelContentSteps(timer.Alive());
        onStoryElementPlayerDestroyed?.Invoke(this);
    }

    /// <summary>Takes the delayed content starts and the other content steps off the timer.</summary>
    private void CancelContentSteps(Timer? timer)
    {
        foreach (var delayedStart in delayedStoryContentList) timer?.CancelTimer(delayedStart);
        delayedStoryContentList.Clear();
        foreach (var step in scheduledContentActionList) timer?.CancelTimer(step);
        scheduledContentActionList.Clear();
    }

    // ---------------------------------------------------------------- screen lock (flat video)

    public void OnLockScreen()
    {
        if (hasShutdown) return;
        DeactivateSpecialEffect(DeactivateEvent.LockCamera);
        if (worldSpacePosePlayer) worldSpacePosePlayer.shouldLockScreenToCamera = true;
    }

    public void OnUnlockScreen()
    {
        if (hasShutdown) return;
        DeactivateSpecialEffect(DeactivateEvent.UnlockCamera);
        if (FirstPose() is WorldSpacePose pose) PlaceAroundPlayer(pose);
        if (worldSpacePosePlayer) worldSpacePosePlayer.shouldLockScreenToCamera = false;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A callback that does nothing once this player has begun to shut down or is gone.</summary>
    private Action WhilePlaying(Action action) => () =>
    {
        if (!hasShutdown && this) action();
    };

    private void ScheduleContentStep(float seconds, Action step)
    {
        Action guarded = WhilePlaying(step);
        scheduledContentActionList.Add(guarded);
        var timer = this.timer.Alive();
        if (timer is not null) timer.AddTimer(seconds, guarded);
        else guarded();
    }

    private static void LogMissingContentPlayer(StoryElementContent content) =>
        Debug.Log("NO CONTENT PLAYER FOR: " + content.GetType().Name);

    private static void LogMissingSoundService(StoryElementContent content) =>
        Debug.Log("NO SOUND SERVICE FOR: " + content.GetType().Name);
}
