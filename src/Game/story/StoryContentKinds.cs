using Content;
using ui;

namespace Story;

/// <summary>
/// The content kinds of the story script, one row each, in the order the script format lists
/// them. The reader makes records from it, the element player plays by it, the story tools name
/// assets and count kinds from it: a new kind is a new row (and its record and player).
/// </summary>
public static class StoryContentKinds
{
    public static readonly IReadOnlyList<StoryContentKind> all =
    [
        StoryContentKind.PlayedBy<PentagramContent, PentagramContentPlayer>("PentagramContent", r => new PentagramContent(r),
            c => [("startAudioClip", c.startAudioClip, AssetType.Audio), ("loopAudioClip", c.loopAudioClip, AssetType.Audio),
                  ("startVideoClip", c.startVideoClip, AssetType.Video), ("loopVideoClip", c.loopVideoClip, AssetType.Video)],
            stoppedAtShutdown: true),
        StoryContentKind.PlayedBy<VideoContent, VideoContentPlayer>("VideoContent", r => new VideoContent(r),
            c => [("videoClip", c.videoClip, AssetType.Video), ("audioClip", c.audioClip, AssetType.Audio)],
            preparedAtPreload: true, stoppedAtShutdown: true),
        StoryContentKind.PlayedBy<Video360Content, Video360ContentPlayer>("Video360Content", r => new Video360Content(r),
            c => [("videoClip", c.videoClip, AssetType.Video)],
            preparedAtPreload: true, stoppedAtShutdown: true),
        StoryContentKind.PlayedBy<MeshContent, MeshContentPlayer>("MeshContent", r => new MeshContent(r),
            c => [("prefab", c.meshTemplate, AssetType.Model)]),
        // The pixie's "anim" names no asset: its frames belong to the game scene.
        StoryContentKind.PlayedBy<PixieContent, PixieContentPlayer>("PixieContent", r => new PixieContent(r),
            c => [("audioClip", c.audioClip, AssetType.Audio)],
            stoppedAtShutdown: true),
        StoryContentKind.PlayedBy<SpriteContent, SpriteContentPlayer>("SpriteContent", r => new SpriteContent(r),
            c => [("sprite", c.sprite, AssetType.Texture), ("audioClip", c.audioClip, AssetType.Audio)]),
        StoryContentKind.StartedBy<AudioContent>("AudioContent", r => new AudioContent(r),
            c => [("audioClip", c.audioClip, AssetType.Audio)],
            (player, c, onComplete) => player.StartAudioContent(c, onComplete)),
        StoryContentKind.StartedBy<BackgroundAudioContent>("BackgroundAudioContent", r => new BackgroundAudioContent(r),
            c => [("audioClip", c.audioClip, AssetType.Audio)],
            (player, c, onComplete) => player.StartBackgroundAudioContent(c, onComplete)),
        StoryContentKind.ShownOn<TextMessageContent, TextMessagePanel>("TextMessageContent", r => new TextMessageContent(r),
            (panel, c, onComplete) => panel.Activate(c, onComplete)),
        StoryContentKind.ShownOn<AmberAlertContent, AmberAlertPanel>("AmberAlertContent", r => new AmberAlertContent(r),
            (panel, c, onComplete) => panel.Activate(c, onComplete)),
        StoryContentKind.ShownOn<IncomingCallContent, IncomingCallPanel>("IncomingCallContent", r => new IncomingCallContent(r),
            (panel, c, onComplete) => panel.Activate(c, onComplete)),
    ];

    private static readonly Dictionary<Type, StoryContentKind> byRecordType = all.ToDictionary(k => k.recordType);

    /// <summary>The kind of a content record; null for a record type no row names (a test's own, say).</summary>
    public static StoryContentKind? Of(StoryElementContent content) =>
        byRecordType.TryGetValue(content.GetType(), out var kind) ? kind : null;

    /// <summary>The kinds played by a content player, each player type once.</summary>
    public static readonly IReadOnlyList<StoryContentKind> withContentPlayer = all.Where(k => k.contentPlayerType is not null).ToArray();
}
