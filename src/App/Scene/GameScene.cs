using Audio;
using Content;
using Controls;
using Effects;
using Hollowmere.Engine;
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
    public required GameScreens screens { get; init; }

    public static GameScene Build(World world)
    {
        world.MakeCurrent();
        var timer = new GameObject("Timer").AddComponent<Timer>();
        var audioManager = AudioChannelTemplates.Build();
        var chapterController = new GameObject("ChapterController").AddComponent<ChapterController>();

        var rig = new GameObject("CameraRig");
        rig.AddComponent<GyroControls>();
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(rig.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        new GameObject("MicrophoneControls").AddComponent<MicrophoneControls>();

        var videoResources = VideoPlayersSetup.AddServices();
        var players = new GameObject("StoryElementPlayers");
        var worldTemplate = BuildTemplate("WorldStoryElementPlayer", players.transform, RenderMode.WorldSpace);
        var screenTemplate = BuildTemplate("ScreenStoryElementPlayer", players.transform, RenderMode.ScreenSpaceOverlay);
        VideoPlayersSetup.AddContentPlayers(worldTemplate.gameObject, inWorld: true, videoResources);
        VideoPlayersSetup.AddContentPlayers(screenTemplate.gameObject, inWorld: false, videoResources);
        var manager = new GameObject("StoryElementPlayerManager").AddComponent<StoryElementPlayerManager>();
        manager.storyElementPlayerTemplateArray = [worldTemplate, screenTemplate];

        var effects = EffectsSetup.Build(world, camera, [worldTemplate, screenTemplate]);

        var scene = new GameScene
        {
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
            screens = ScreensSetup.Build(world, camera),
        };
        return scene;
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
