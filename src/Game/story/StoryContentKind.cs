using System.Xml;
using ui;

namespace Story;

/// <summary>
/// One kind of story content, everything about it in one place: the script element it is
/// written as, the record the reader makes of it (its constructor reads the attributes), the
/// assets it names, and how a story element player plays it: by a content player below the
/// template (found and hidden at preload; videos prepared there first; some stopped when the
/// element ends), or started by the element player itself (sounds, beds, phone overlays).
/// The rows are <see cref="StoryContentKinds.all"/>.
/// </summary>
public sealed class StoryContentKind
{
    /// <summary>The script element, exactly as written; the record type has the same name.</summary>
    public string elementName { get; }
    public Type recordType { get; }
    /// <summary>Makes the record from the reader standing on the element's start tag.</summary>
    public Func<XmlReader, StoryElementContent> read { get; }
    /// <summary>The assets the content names: (attribute, name, type), empty names included.</summary>
    public Func<StoryElementContent, IEnumerable<(string attribute, string? name, AssetType type)>> assets { get; }

    /// <summary>The type of the content player that plays it; null when the element player starts it itself.</summary>
    public Type? contentPlayerType { get; private init; }
    /// <summary>The first content player of that type below an element player, inactive ones included.</summary>
    public Func<StoryElementPlayer, StoryContentPlayer?>? findContentPlayer { get; private init; }
    /// <summary>Its content player prepares it at preload (the element is not ready until it has).</summary>
    public bool isPreparedAtPreload { get; private init; }
    /// <summary>The end of the element stops its content player (the others simply go with the element).</summary>
    public bool isStoppedAtShutdown { get; private init; }
    /// <summary>How the element player starts a kind without a content player; the callback reports the content's end.</summary>
    public Action<StoryElementPlayer, StoryElementContent, Action>? start { get; private init; }

    private StoryContentKind(string elementName, Type recordType, Func<XmlReader, StoryElementContent> read,
        Func<StoryElementContent, IEnumerable<(string, string?, AssetType)>> assets)
    {
        this.elementName = elementName;
        this.recordType = recordType;
        this.read = read;
        this.assets = assets;
    }

    /// <summary>A kind played by a content player of type <typeparamref name="TPlayer"/> below the template.</summary>
    public static StoryContentKind PlayedBy<TContent, TPlayer>(string elementName, Func<XmlReader, TContent> read,
        Func<TContent, (string, string?, AssetType)[]> assets, bool preparedAtPreload = false, bool stoppedAtShutdown = false)
        where TContent : StoryElementContent
        where TPlayer : StoryContentPlayer
        => new(elementName, typeof(TContent), read, c => assets((TContent)c))
        {
            contentPlayerType = typeof(TPlayer),
            findContentPlayer = p => p.GetComponentInChildren<TPlayer>(true),
            isPreparedAtPreload = preparedAtPreload,
            isStoppedAtShutdown = stoppedAtShutdown,
        };

    /// <summary>A kind the element player starts itself.</summary>
    public static StoryContentKind StartedBy<TContent>(string elementName, Func<XmlReader, TContent> read,
        Func<TContent, (string, string?, AssetType)[]> assets, Action<StoryElementPlayer, TContent, Action> start)
        where TContent : StoryElementContent
        => new(elementName, typeof(TContent), read, c => assets((TContent)c))
        {
            start = (player, content, onComplete) => start(player, (TContent)content, onComplete),
        };

    /// <summary>A phone-style overlay: the world's panel of type <typeparamref name="TPanel"/> shows it and reports its end.</summary>
    public static StoryContentKind ShownOn<TContent, TPanel>(string elementName, Func<XmlReader, TContent> read,
        Action<TPanel, TContent, Action> activate)
        where TContent : StoryElementContent
        where TPanel : InGamePanel
        => new(elementName, typeof(TContent), read, _ => [])
        {
            start = (player, content, onComplete) =>
                player.ShowPanel<TPanel>(content, onComplete, p => activate(p, (TContent)content, onComplete)),
        };

    public override string ToString() => elementName;
}
