/*
 * Turns one asset bundle on disk into the media record the game scene is built with. Load goes
 * through LoadBundle, which opens the bundle, has Read sort its videos, pictures and sounds by
 * name, and then unloads it. The counts and name helpers serve both the missing-name check and the
 * arrays Read fills, so the two follow one naming scheme. When the bundle file is absent or opens
 * as null, the result is SceneMedia.None and a log line.
 */
using Hollowmere.App.Scene;

namespace Hollowmere.App.Session;

/// <summary>
/// Reads the game's own media from the content build's "app" bundle into a <see cref="SceneMedia"/>:
/// every asset it holds, and the named ones the scene's services take. The bundle is unloaded
/// without its assets afterwards, so that unloading the story's bundles never takes the game's
/// own clips with it.
/// </summary>
public static class AppMedia
{
    /// <summary>
    /// These counts bound the numbered series: a fifth swell in the bundle would reach audioClips,
    /// but not swellAudioClips, until SwellCount is raised.
    /// </summary>
    public const int GlassCrackCount = 3;
    public const int SwellCount = 4;
    public const int InitialPromptCount = 3;
    public const int ScareCount = 8;

    /// <summary>
    /// Numbers run from 1 to the count, so the first crack is "glass-crack-1" and its still
    /// "glass-crack-1-still".
    /// </summary>
    public static string GlassCrack(int n) => $"glass-crack-{n}";
    public static string GlassCrackStill(int n) => $"glass-crack-{n}-still";
    public const string AmbientBed = "ambient-bed";
    public static string Swell(int n) => $"ambient-swell-{n}";
    public static string InitialPrompt(int n) => $"scare-prompt-{n}";
    public static string Scare(int n) => $"scare-{n}";
    public const string BatteryDrain = "battery-drain";

    /// <summary>Every name the scene's services take from the bundle.</summary>
    public static IEnumerable<string> RequiredNames()
    {
        // With the present counts this yields 6 + 1 + 4 + 3 + 8 + 1 = 23 names, and their order is
        // the order of the log line in Read.
        for (int i = 1; i <= GlassCrackCount; i++) { yield return GlassCrack(i); yield return GlassCrackStill(i); }
        yield return AmbientBed;
        for (int i = 1; i <= SwellCount; i++) yield return Swell(i);
        for (int i = 1; i <= InitialPromptCount; i++) yield return InitialPrompt(i);
        for (int i = 1; i <= ScareCount; i++) yield return Scare(i);
        yield return BatteryDrain;
    }

    /// <summary>The share picture's file beside the package's bundles.</summary>
    public const string ShareImageFileName = "ShareIcon.png";

    public static SceneMedia Load(string bundlePath, string? shareImagePath = null)
    {
        var media = LoadBundle(bundlePath);
        // The picture is checked apart from the bundle, so it is set even on SceneMedia.None.
        return shareImagePath is not null && File.Exists(shareImagePath) ? media with { shareImagePath = shareImagePath } : media;
    }

    private static SceneMedia LoadBundle(string bundlePath)
    {
        if (!File.Exists(bundlePath))
        {
            Debug.Log($"the game's own media are not built ({bundlePath} is missing; ./hollowmere builds them): "
                + "no cracks, ambient bed, scare sounds or screen videos");
            return SceneMedia.None;
        }
        var bundle = AssetBundle.LoadFromFile(bundlePath);
        if (bundle is null)
        {
            Debug.Log($"the game's own media could not be read from {bundlePath}: no cracks, ambient bed, scare sounds or screen videos");
            return SceneMedia.None;
        }
        // Read must finish its loading before the unload, which also runs if it throws.
        try { return Read(bundle); }
        finally { bundle.Unload(false); }
    }

    /// <summary>The media of a loaded bundle; a required name it lacks is one log line.</summary>
    public static SceneMedia Read(AssetBundle bundle)
    {
        var videos = new Dictionary<string, VideoClip>();
        var sounds = new Dictionary<string, AudioClip>();
        var pictures = new Dictionary<string, Sprite>();
        foreach (var entry in bundle.entries)
        {
            switch (entry.type)
            {
                // The guard loads the asset, so an entry that gives null enters no dictionary and
                // a required one is then logged as missing.
                case AssetType.Video when bundle.LoadAsset<VideoClip>(entry.name) is { } v: videos[entry.name] = v; break;
                case AssetType.Texture when bundle.LoadAsset<Sprite>(entry.name) is { } s: pictures[entry.name] = s; break;
                case AssetType.Audio when bundle.LoadAsset<AudioClip>(entry.name) is { } a: sounds[entry.name] = a; break;
            }
        }
        var missing = RequiredNames().Where(n => !videos.ContainsKey(n) && !sounds.ContainsKey(n) && !pictures.ContainsKey(n)).ToList();
        if (missing.Count > 0) Debug.Log($"the game's own media lack: {string.Join(", ", missing)}");

        // Absent numbers are skipped and the array closes up: with swell 2 missing, swell 3 sits
        // at index 1 of three. Index i is number i + 1 only while the series is complete.
        T[] Series<T>(IReadOnlyDictionary<string, T> from, int count, Func<int, string> name) where T : class =>
            Enumerable.Range(1, count).Select(name).Where(from.ContainsKey).Select(n => from[n]).ToArray();

        // A single clip that is absent becomes null, as do the captions, which RequiredNames does
        // not list.
        return new SceneMedia
        {
            glassCrackVideoClips = Series(videos, GlassCrackCount, GlassCrack),
            glassCrackSprites = Series(pictures, GlassCrackCount, GlassCrackStill),
            backgroundAudioClip = sounds.GetValueOrDefault(AmbientBed),
            swellAudioClips = Series(sounds, SwellCount, Swell),
            initialPromptAudioClips = Series(sounds, InitialPromptCount, InitialPrompt),
            scareAudioClips = Series(sounds, ScareCount, Scare),
            batteryDrainAudioClip = sounds.GetValueOrDefault(BatteryDrain),
            captionsText = bundle.LoadAsset<TextAsset>(ui.CaptionLibrary.AssetName)?.text,
            videoClips = videos,
            audioClips = sounds,
            sprites = pictures,
        };
    }
}
