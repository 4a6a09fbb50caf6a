namespace Story;

/// <summary>One asset a content names: the attribute it is written in, the name, and the type play asks for.</summary>
public readonly record struct StoryAssetReference(string attribute, string name, AssetType type)
{
    /// <summary>
    /// The names a content asks play to find. An empty name asks for nothing (a sprite without a
    /// sound; a background content without a clip stops the beds). The pixie's "anim" names no
    /// asset: its frames belong to the game scene. Each kind's row in <see cref="StoryContentKinds"/> lists them.
    /// </summary>
    public static IEnumerable<StoryAssetReference> Of(StoryElementContent content)
    {
        var wanted = StoryContentKinds.Of(content)?.assets(content) ?? [];
        foreach (var (attribute, name, type) in wanted)
            if (!string.IsNullOrEmpty(name)) yield return new StoryAssetReference(attribute, name, type);
    }

    public static string Describe(AssetType type) => type switch
    {
        AssetType.Video => "video clip",
        AssetType.Audio => "sound",
        AssetType.Texture => "picture",
        AssetType.Model => "object template",
        AssetType.Text => "text",
        _ => "manifest",
    };
}
