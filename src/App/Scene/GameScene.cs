using Audio;
using Content;
using ContentPacks;
using Controls;
using Effects;
using Story;
using Story.StoryContentPlayers;
using Util;
using Timer = Util.Timer;

namespace Hollowmere.App.Scene;

/// <summary>
/// The game scene as objects: the timer, the audio manager with its six channel templates, the
/// chapter controller, the camera rig, and the story element player manager with its world and
/// screen templates (pose player, one content player of every kind, a crows effect). It builds
/// headless; the window adds only drawing. The effects and the video players add their own
/// pieces through their set-up files.
/// </summary>
public sealed class GameScene
{
    public required World world { get; init; }
    public required Timer timer { get; init; }
    public required AudioManager audioManager { get; init; }
    public required ChapterController chapterController { get; init; }
    public required GameObject cameraRig { get; init; }
    public required Camera camera { get; init; }
    public required StoryElementPlayerManager storyElementPlayerManager { get; init; }
    public required StoryElementPlayer worldTemplate { get; init; }
    public required StoryElementPlayer screenTemplate { get; init; }
    public required GameEffects effects { get; init; }
    public required BackgroundAudio backgroundAudio { get; init; }
    public required RandomScareAudio randomScareAudio { get; init; }
    public required AssetBundleLoader assetBundleLoader { get; init; }
    public required GameScreens screens { get; init; }
    public required AccessibilityParts accessibility { get; init; }
    public required DownloadScreenParts downloads { get; init; }
    /// <summary>The game's own media (the settings' preview sounds come from here).</summary>
    public SceneMedia media { get; init; } = SceneMedia.None;

    /// <summary>
    /// Builds the scene in <paramref name="world"/> with the game's own <paramref name="media"/> (none: the services go without)
    /// and the story script the controller reads as it wakes, so the start screen already knows the saved chapter.
    /// </summary>
    public static GameScene Build(World world, SceneMedia? media = null, TextAsset? storyXml = null)
    {
        world.MakeCurrent();
        media ??= SceneMedia.None;
        var timer = new GameObject("Timer").AddService<Timer>();
        // Its queue starts at the first frame: the session sets its folders and server before.
        var loader = new GameObject("AssetBundleLoader").AddService<AssetBundleLoader>();
        var audioManager = AudioChannelTemplates.Build();
        var (backgroundAudio, randomScareAudio) = BuildSceneAudio(media);
        var chapterObject = new GameObject("ChapterController");
        chapterObject.SetActive(false);   // its clip lists are in place before it wakes
        var chapterController = chapterObject.AddService<ChapterController>();
        chapterController.videoClipArray = media.videoClips.Values.ToList();
        chapterController.audioClipArray = media.audioClips.Values.ToList();
        chapterController.batteryDrainAudioClip = media.batteryDrainAudioClip;
        chapterController.storyXml = storyXml;
        chapterObject.SetActive(true);

        var rig = new GameObject("CameraRig");
        rig.AddService<GyroControls>();
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(rig.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<HeadBob>();   // the head rises and falls with the steps
        new GameObject("MicrophoneControls").AddService<MicrophoneControls>();

        var videoResources = VideoPlayersSetup.AddServices();
        var players = new GameObject("StoryElementPlayers");
        var worldTemplate = BuildTemplate("WorldStoryElementPlayer", players.transform, RenderMode.WorldSpace);
        var screenTemplate = BuildTemplate("ScreenStoryElementPlayer", players.transform, RenderMode.ScreenSpaceOverlay);
        VideoPlayersSetup.AddContentPlayers(worldTemplate.gameObject, inWorld: true, videoResources);
        VideoPlayersSetup.AddContentPlayers(screenTemplate.gameObject, inWorld: false, videoResources);
        var manager = new GameObject("StoryElementPlayerManager").AddService<StoryElementPlayerManager>();
        manager.storyElementPlayerTemplateArray = [worldTemplate, screenTemplate];

        var effects = EffectsSetup.Build(world, camera, [worldTemplate, screenTemplate], media.glassCrackVideoClips, media.glassCrackSprites);
        var accessibility = AccessibilitySetup.Build(world, media.captionsText,
            effects.incomingCallPanel, effects.amberAlertPanel, effects.textMessagePanel, effects.messagePanel);
        CountdownSetup.Build(effects.overlayCanvas);

        var screens = ScreensSetup.Build(world, camera);
        // Before the first frame: the start screen opens on its logo at once.
        ScreenMedia.Apply(screens, new SceneMediaSource(media), media.shareImagePath);
        var downloads = DownloadScreenSetup.Build(screens);

        // Every declared dependency is met once the scene stands; a missing one is named here, before play.
        world.services.VerifyResolved();
        var scene = new GameScene
        {
            media = media,
            world = world,
            timer = timer,
            audioManager = audioManager,
            chapterController = chapterController,
            cameraRig = rig,
            camera = camera,
            storyElementPlayerManager = manager,
            worldTemplate = worldTemplate,
            screenTemplate = screenTemplate,
            effects = effects,
            backgroundAudio = backgroundAudio,
            randomScareAudio = randomScareAudio,
            assetBundleLoader = loader,
            screens = screens,
            accessibility = accessibility,
            downloads = downloads,
        };
        return scene;
    }

    /// <summary>The ambient bed with its swells, and the random scare sounds with their first prompts.</summary>
    private static (BackgroundAudio, RandomScareAudio) BuildSceneAudio(SceneMedia media)
    {
        var background = new GameObject("BackgroundAudio").AddService<BackgroundAudio>();
        background.backgroundAudioClip = media.backgroundAudioClip;
        background.swellAudioClipArray = media.swellAudioClips;
        var scares = new GameObject("RandomScareAudio").AddService<RandomScareAudio>();
        scares.initialPromptAudioClipArray = media.initialPromptAudioClips;
        scares.scareAudioClipArray = media.scareAudioClips;
        return (background, scares);
    }

    /// <summary>
    /// One template: its own object carries the element player (and, for the world, the pose
    /// player); below it the sprite and mesh players and the crows effect. The video kinds,
    /// pentagram and pixie come from <see cref="VideoPlayersSetup"/>.
    /// </summary>
    private static StoryElementPlayer BuildTemplate(string name, Transform parent, RenderMode renderMode)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var player = root.AddComponent<StoryElementPlayer>();
        if (renderMode == RenderMode.WorldSpace) root.AddComponent<WorldSpacePosePlayer>();

        var canvasObject = Child(root, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = renderMode;
        if (renderMode == RenderMode.WorldSpace) canvasObject.transform.localScale = new System.Numerics.Vector3(0.002f);

        Child(root, "MeshContentPlayer").AddComponent<MeshContentPlayer>();

        var sprite = Child(canvasObject, "SpriteContentPlayer");
        var spritePlayer = sprite.AddComponent<SpriteContentPlayer>();
        var image = sprite.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        spritePlayer.image = image;
        if (renderMode == RenderMode.WorldSpace) AddSpritePicture(sprite, image);

        Child(root, "CrowsEffect").AddComponent<CrowsEffect>();
        return player;
    }

    /// <summary>A quad in the room that shows what the world template's picture element shows.</summary>
    private static void AddSpritePicture(GameObject owner, Image image)
    {
        var quadObject = Child(owner, "Picture");
        quadObject.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(1f, 1f, "SpritePictureQuad");
        var quad = quadObject.AddComponent<MeshRenderer>();
        quad.enabled = false;
        var picture = owner.AddComponent<SpritePicture>();
        picture.image = image;
        picture.quad = quad;
        picture.material = new Material(ShaderNames.LitTransparent, "SpritePicture") { renderQueue = 3000 };
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
