using Hollowmere.Engine;

namespace Story;

/// <summary>One asset a content names: the attribute it is written in, the name, and the type play asks for.</summary>
public readonly record struct StoryAssetReference(string attribute, string name, AssetType type)
{
    /// <summary>
    /// The names a content asks play to find. An empty name asks for nothing (a sprite without a
    /// sound; a background content without a clip stops the beds). The pixie's "anim" names no
    /// asset: its frames belong to the game scene.
    /// </summary>
    public static IEnumerable<StoryAssetReference> Of(StoryElementContent content)
    {
        var wanted = content switch
        {
            VideoContent v => new[] { ("videoClip", v.videoClip, AssetType.Video), ("audioClip", v.audioClip, AssetType.Audio) },
            Video360Content v => new[] { ("videoClip", v.videoClip, AssetType.Video) },
            PentagramContent p => new[]
            {
                ("startAudioClip", p.startAudioClip, AssetType.Audio), ("loopAudioClip", p.loopAudioClip, AssetType.Audio),
                ("startVideoClip", p.startVideoClip, AssetType.Video), ("loopVideoClip", p.loopVideoClip, AssetType.Video),
            },
            MeshContent m => new[] { ("prefab", m.meshTemplate, AssetType.Model) },
            SpriteContent s => new[] { ("sprite", s.sprite, AssetType.Texture), ("audioClip", s.audioClip, AssetType.Audio) },
            PixieContent p => new[] { ("audioClip", p.audioClip, AssetType.Audio) },
            AudioContent a => new[] { ("audioClip", a.audioClip, AssetType.Audio) },
            BackgroundAudioContent b => new[] { ("audioClip", b.audioClip, AssetType.Audio) },
            _ => Array.Empty<(string, string?, AssetType)>(),
        };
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
