namespace Story;

/// <summary>
/// What a content folder holds, by name, for the story check: each story bundle's assets with
/// their types, and the app's own clips (its videos and sounds, which play finds before any bundle).
/// </summary>
public sealed class StoryAssetCatalogue
{
    /// <summary>Bundle name → asset name → type, for every bundle the folder holds.</summary>
    public Dictionary<string, IReadOnlyDictionary<string, AssetType>> bundles { get; } = new(StringComparer.Ordinal);

    /// <summary>The app's own clips: only videos and sounds, the kinds the game scene keeps in its clip lists.</summary>
    public Dictionary<string, AssetType> appClips { get; } = new(StringComparer.Ordinal);
}
