namespace Hollowmere.App.Scene;

/// <summary>
/// The game's own media that the scene set-up hands to its services: the glass cracks, the
/// ambient bed and its swells, the random scare sounds and their first prompts, the
/// battery-drain sound, and every other clip of the game's own (the screens' media, clips the
/// story may name without a bundle). Empty lists where the content was not built: the services
/// then say once what they do without.
/// </summary>
public sealed record SceneMedia
{
    public VideoClip[] glassCrackVideoClips { get; init; } = [];
    public Sprite[] glassCrackSprites { get; init; } = [];
    public AudioClip? backgroundAudioClip { get; init; }
    public AudioClip[] swellAudioClips { get; init; } = [];
    public AudioClip[] initialPromptAudioClips { get; init; } = [];
    public AudioClip[] scareAudioClips { get; init; } = [];
    public AudioClip? batteryDrainAudioClip { get; init; }
    /// <summary>The captions of the game's own sounds (the bundle's "captions" text).</summary>
    public string? captionsText { get; init; }
    /// <summary>Every video of the game's own, by name (the screens take theirs from here).</summary>
    public IReadOnlyDictionary<string, VideoClip> videoClips { get; init; } = new Dictionary<string, VideoClip>();
    /// <summary>Every sound of the game's own, by name.</summary>
    public IReadOnlyDictionary<string, AudioClip> audioClips { get; init; } = new Dictionary<string, AudioClip>();
    /// <summary>Every picture of the game's own, by name.</summary>
    public IReadOnlyDictionary<string, Sprite> sprites { get; init; } = new Dictionary<string, Sprite>();
    /// <summary>The share picture as a file (a mail draft attaches it), when the content build placed one.</summary>
    public string? shareImagePath { get; init; }

    /// <summary>True when there was nothing to read (no content build): the one line about it is the reader's.</summary>
    public bool isAbsent { get; init; }

    public static SceneMedia None { get; } = new() { isAbsent = true };
}
