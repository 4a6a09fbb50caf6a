using System.Runtime.CompilerServices;

namespace ui;

/// <summary>
/// The caption of every sound, by the clip's name. A bundle carries its captions beside its clips
/// as the text asset "captions": one "clip-name: caption" a line, "#" for comments. The loaded
/// bundles are asked when a sound starts (each bundle's text read once); the game's own media add
/// theirs with <see cref="AddTable"/>.
/// </summary>
public static class CaptionLibrary
{
    public const string AssetName = "captions";

    private sealed class State
    {
        public readonly List<IReadOnlyDictionary<string, string>> extraTables = new();
        public readonly ConditionalWeakTable<AssetBundle, IReadOnlyDictionary<string, string>> bundleTables = new();
    }

    private static State state => ServiceContainer.current.GetOrAdd<State>(static () => new State());

    /// <summary>Captions that come from elsewhere than a story bundle (the game's own media).</summary>
    public static void AddTable(string text) => state.extraTables.Add(Parse(text, "the game's own media"));

    /// <summary>The caption of a clip, or null when no loaded bundle has one.</summary>
    public static string? Find(string clipName)
    {
        var s = state;
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            var table = s.bundleTables.GetValue(bundle, static b =>
                b.LoadAsset<TextAsset>(AssetName) is { } t ? Parse(t.text, b.name) : new Dictionary<string, string>());
            if (table.TryGetValue(clipName, out var caption)) return caption;
        }
        foreach (var table in s.extraTables)
            if (table.TryGetValue(clipName, out var caption)) return caption;
        return null;
    }

    /// <summary>Reads "name: caption" lines; a line without a name or a caption is said once in the log and skipped.</summary>
    public static Dictionary<string, string> Parse(string text, string from)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            string name = colon > 0 ? line[..colon].Trim() : "";
            string caption = colon > 0 ? line[(colon + 1)..].Trim() : "";
            if (name.Length == 0 || caption.Length == 0)
            {
                Debug.LogWarning($"captions of {from}, line {lineNumber}: not \"clip-name: caption\", skipped");
                continue;
            }
            table[name] = caption;
        }
        return table;
    }
}
