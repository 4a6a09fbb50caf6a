using Audio;

namespace ui;

/// <summary>
/// With the setting "Captions" on: a line at the foot of the screen for every voice, scare
/// sound, call and music cue that starts (the interface's own clicks excepted), its text from
/// the bundles' captions, on a solid background, at the player's text size. A sound placed in
/// the room ("Spacial") shows an arrow towards its side while it plays. The newest line is at
/// the bottom; at most <see cref="MaxLines"/> show at once.
/// </summary>
public sealed class CaptionsOverlay : Component
{
    /// <summary>The world's CaptionsOverlay (a view onto its services; throws naming it when the world has none).</summary>
    public static CaptionsOverlay instance => ServiceContainer.current.Get<CaptionsOverlay>();
    [Resolved] private AudioManager audioManager = null!;

    public const int MaxLines = 3;
    public const float MinSeconds = 2.5f;
    /// <summary>A sound caption stays at most this long; a spoken line (in quotes) as long as its clip.</summary>
    public const float MaxSoundSeconds = 6f;
    public const float MaxSpeechSeconds = 30f;
    /// <summary>Within this many degrees of straight ahead a placed sound shows no arrow.</summary>
    public const float AheadDegrees = 20f;
    public const int BaseFontSize = 24;
    public const string LeftArrow = "\u2190 ";
    public const string RightArrow = " \u2192";

    /// <summary>The line slots, bottom first: each a solid background with its text inside.</summary>
    public Image[] backgrounds = [];
    public Text[] texts = [];

    private sealed class Line
    {
        public string caption = "";
        public AudioInstance? source;
        public bool positional;
        public double shownUntil, readUntil;
    }

    [NonSerialized] private readonly List<Line> lines = new();
    [NonSerialized] private AudioManager? listenedTo;
    [NonSerialized] private int shownCount;

    /// <summary>The lines shown now, bottom first, as drawn (arrows included).</summary>
    public IEnumerable<string> shownTexts => texts.Zip(backgrounds).Where(p => p.First && p.Second && p.Second.gameObject.activeSelf).Select(p => p.First.text);

    public override void OnDestroy()
    {
        if (listenedTo) listenedTo!.onAudioClipPreparedDelegate -= OnSoundStarted;
    }

    public override void Update()
    {
        // The manager may come after the overlay; listen once it is there.
        if (!listenedTo && audioManager.Alive() is { } manager)
        {
            listenedTo = manager;
            manager.onAudioClipPreparedDelegate += OnSoundStarted;
        }
        double now = Time.timeAsDouble;
        // A line goes when its time is up, or when its sound has gone and it has been read (a
        // loop, not a predicate: this runs every frame and should make no garbage).
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var l = lines[i];
            if (now >= l.shownUntil || (!l.source && now >= l.readUntil)) lines.RemoveAt(i);
        }
        if (!AccessibilitySettings.captions) lines.Clear();
        if (lines.Count > 0 || shownCount > 0) Show();
        shownCount = lines.Count;
    }

    public void OnSoundStarted(string channel, AudioInstance sound)
    {
        if (!AccessibilitySettings.captions || channel == "UI") return;
        var clip = sound.audioSource?.clip;
        if (clip is null || !clip) return;
        var caption = CaptionLibrary.Find(clip.name);
        if (caption is null) return;
        double now = Time.timeAsDouble;
        bool speech = caption.Contains('"', StringComparison.Ordinal);
        float seconds = Math.Clamp(clip.length, MinSeconds, speech ? MaxSpeechSeconds : MaxSoundSeconds);
        // A loop (the ambient bed, a ritual loop) is a cue: said once, not held.
        if (sound.audioSource is { loop: true }) seconds = Math.Min(seconds, MaxSoundSeconds);
        lines.RemoveAll(l => l.caption == caption);
        lines.Add(new Line { caption = caption, source = sound, positional = channel == "Spacial", shownUntil = now + seconds, readUntil = now + MinSeconds });
        if (lines.Count > MaxLines) lines.RemoveAt(0);
        Debug.Log("CAPTION: " + caption);
    }

    private void Show()
    {
        float scale = AccessibilitySettings.textScale;
        int fontSize = (int)MathF.Round(BaseFontSize * scale);
        float y = 28f * scale;
        for (int slot = 0; slot < texts.Length && slot < backgrounds.Length; slot++)
        {
            // Slot 0 is the bottom line: the newest caption.
            int index = lines.Count - 1 - slot;
            var text = texts[slot];
            var back = backgrounds[slot];
            if (!text || !back) continue;
            if (index < 0)
            {
                if (back.gameObject.activeSelf) back.gameObject.SetActive(false);
                continue;
            }
            var line = lines[index];
            text.text = WithArrow(line);
            text.fontSize = fontSize;
            float width = MathF.Min(text.preferredWidth + 2f, 1180f);
            var textRect = text.rectTransform;
            textRect.sizeDelta = new Vector2(width, fontSize * 1.3f * 3f);
            float height = MathF.Max(text.preferredHeight, fontSize * 1.2f);
            textRect.sizeDelta = new Vector2(width, height);
            var rect = back.rectTransform;
            rect.sizeDelta = new Vector2(width + 28f * scale, height + 14f * scale);
            rect.anchoredPosition = new Vector2(0, y);
            y += rect.sizeDelta.Y + 8f * scale;
            if (!back.gameObject.activeSelf) back.gameObject.SetActive(true);
        }
    }

    private static string WithArrow(Line line)
    {
        if (!line.positional || line.source is not { } source || !source) return line.caption;
        float side = SideOf(source.transform.position);
        if (float.IsNaN(side) || MathF.Abs(side) <= AheadDegrees) return line.caption;
        return side < 0 ? LeftArrow + line.caption : line.caption + RightArrow;
    }

    /// <summary>Degrees from straight ahead to a point, seen from the main camera: negative to the left, positive to the right.</summary>
    public static float SideOf(Vector3 point)
    {
        var camera = Camera.main;
        if (camera is null || !camera) return float.NaN;
        var t = camera.transform;
        var to = point - t.position;
        float right = Vector3.Dot(to, t.right), ahead = Vector3.Dot(to, t.forward);
        if (MathF.Abs(right) < 1e-4f && MathF.Abs(ahead) < 1e-4f) return 0f;
        return MathF.Atan2(right, ahead) * (180f / MathF.PI);
    }
}
