using System.Numerics;
using Content;
using Story;
using Story.StoryContentPlayers;
using ui;

namespace Hollowmere.App.Scene;

/// <summary>
/// The game scene's video side: the video canvas with its two render textures, the sky that shows
/// 360-degree videos, the two movie players, and the flat video, 360-degree video, pentagram and
/// pixie content players below each story element player template (with the pixie's frames).
/// Call <see cref="AddServices"/> once, then <see cref="AddContentPlayers"/> for each template.
/// </summary>
public static class VideoPlayersSetup
{
    public const int FlatVideoWidth = 1280, FlatVideoHeight = 720;
    public const int SkyVideoWidth = 2048, SkyVideoHeight = 1024;
    /// <summary>Size of the flat video's picture in the room, in world units (16:9).</summary>
    public static readonly Vector2 PictureSize = new(1.6f, 0.9f);
    public const float PentagramPictureSize = 1.2f;

    /// <summary>What the services make and the content players share.</summary>
    public sealed class Resources
    {
        public required RenderTexture flatVideoTexture;
        public required RenderTexture skyVideoTexture;
        public required Material skyMaterial;
        public required Material litMaterial;
        public required Material unlitMaterial;
        public required Material pentagramMaterial;
        public required Material pixieMaterial;
        public required AudioClip boomAudioClip;
        public required Sprite[] pixieFrames;
        public required MoviePlayer moviePlayer;
        public required Movie360Player movie360Player;
        public required VideoCanvas videoCanvas;
    }

    /// <summary>
    /// The video canvas (an overlay canvas, drawn over everything, hidden when it starts), the sky
    /// material as the world's sky, and the movie players. The canvas is made active so that it
    /// starts, registers itself and hides itself before anything shows it.
    /// </summary>
    public static Resources AddServices(int canvasSortingOrder = 50)
    {
        var flat = new RenderTexture(new RenderTextureDescriptor(FlatVideoWidth, FlatVideoHeight), "VideoCanvasTexture");
        var sky360 = new RenderTexture(new RenderTextureDescriptor(SkyVideoWidth, SkyVideoHeight, false), "Video360Texture");

        var sky = new Material(ShaderNames.PanoramicSky, "Video360Sky") { mainTexture = sky360 };
        sky.SetFloat("_Rotation", 0f);
        sky.SetFloat("_Exposure", 1f);
        RenderSettings.skybox = sky;

        var canvasObject = new GameObject("VideoCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = canvasSortingOrder;
        canvas.rectTransform.Stretch();
        var pictureObject = new GameObject("VideoCanvasImage");
        pictureObject.transform.SetParent(canvasObject.transform, false);
        var picture = pictureObject.AddComponent<RawImage>();
        picture.rectTransform.Stretch();
        picture.texture = flat;
        picture.raycastTarget = false;
        var videoCanvas = canvasObject.AddService<VideoCanvas>();
        videoCanvas.renderTexture = flat;
        videoCanvas.renderTexture360 = sky360;

        var movieObject = new GameObject("MoviePlayer");
        var movieVideo = movieObject.AddComponent<VideoPlayer>();
        movieVideo.playOnAwake = false;
        movieVideo.targetTexture = flat;
        var moviePlayer = movieObject.AddService<MoviePlayer>();
        moviePlayer.regularVideoTexture = flat;
        moviePlayer.videoPlayer = movieVideo;

        var movie360Object = new GameObject("Movie360Player");
        var movie360Video = movie360Object.AddComponent<VideoPlayer>();
        movie360Video.playOnAwake = false;
        movie360Video.targetTexture = sky360;
        movie360Video.aspectRatio = VideoAspectRatio.Stretch;
        var movie360Player = movie360Object.AddService<Movie360Player>();
        movie360Player.videoPlayer = movie360Video;

        return new Resources
        {
            flatVideoTexture = flat,
            skyVideoTexture = sky360,
            skyMaterial = sky,
            litMaterial = new Material(ShaderNames.LitTransparent, "VideoLit") { renderQueue = 3000 },
            unlitMaterial = new Material(ShaderNames.UnlitTransparent, "VideoUnlit") { renderQueue = 3000 },
            pentagramMaterial = new Material(ShaderNames.UnlitTransparent, "Pentagram") { renderQueue = 3000 },
            pixieMaterial = new Material(ShaderNames.Sprite, "Pixie"),
            boomAudioClip = GeneratedMedia.Boom(),
            pixieFrames = GeneratedMedia.PixieFrames(),
            moviePlayer = moviePlayer,
            movie360Player = movie360Player,
            videoCanvas = videoCanvas,
        };
    }

    /// <summary>
    /// The whole video side of the game scene: the services, then the four content players of
    /// each template completed (or added where a template has none).
    /// </summary>
    public static Resources Build(World world, IEnumerable<StoryElementPlayer> templates)
    {
        world.MakeCurrent();
        var resources = AddServices();
        foreach (var template in templates)
            AddContentPlayers(template.gameObject, template.GetComponent<WorldSpacePosePlayer>() is not null, resources);
        return resources;
    }

    /// <summary>
    /// Completes the four content players below a story element player template, adding those it
    /// lacks. In the world template the pictures are quads in the room (facing the camera once the
    /// element is placed); in the screen template they fill an overlay canvas. The element player
    /// finds them and hides them at its preload.
    /// </summary>
    public static void AddContentPlayers(GameObject template, bool inWorld, Resources resources)
    {
        var pictureParent = PictureParent(template, inWorld);

        // Flat video: its own texture is made at preload, sized like this one.
        var video = Find<VideoContentPlayer>(template, pictureParent, "VideoContentPlayer");
        var videoPlayer = VideoPlayerOf(video.gameObject, resources.flatVideoTexture, VideoAspectRatio.FitInside);
        video.litMaterial = resources.litMaterial;
        video.unlitMaterial = resources.unlitMaterial;
        video.rawImage = AddPicture(video.gameObject, inWorld, PictureSize, resources.litMaterial);
        video.videoPlayer = videoPlayer;

        // 360-degree video: into the sky's texture.
        var around = Find<Video360ContentPlayer>(template, template.transform, "Video360ContentPlayer");
        var aroundPlayer = VideoPlayerOf(around.gameObject, resources.skyVideoTexture, VideoAspectRatio.Stretch);
        around.boomAudioClip = resources.boomAudioClip;
        around.videoPlayer = aroundPlayer;

        // Pentagram: a square picture of its own texture, kept square on a wide screen canvas.
        var pentagram = Find<PentagramContentPlayer>(template, pictureParent, "PentagramContentPlayer");
        var pentagramTexture = new RenderTexture(new RenderTextureDescriptor(720, 720, false), "PentagramTexture");
        var pentagramPlayer = VideoPlayerOf(pentagram.gameObject, pentagramTexture, VideoAspectRatio.FitInside);
        var pentagramImage = AddPicture(pentagram.gameObject, inWorld, new Vector2(PentagramPictureSize, PentagramPictureSize), resources.pentagramMaterial);
        pentagramImage.texture = pentagramTexture;
        pentagramImage.preserveAspect = true;
        pentagram.rawImage = pentagramImage;
        pentagram.videoPlayer = pentagramPlayer;

        // Pixie: the player moves its parent around the camera, so it gets a parent of its own.
        var pixie = Find<PixieContentPlayer>(template, template.transform, "PixieContentPlayer");
        if (pixie.transform.parent is null || pixie.transform.parent == template.transform)
        {
            var pixieRoot = Child("Pixie", template.transform);
            pixie.transform.SetParent(pixieRoot.transform, false);
        }
        var spriteRenderer = pixie.GetComponent<SpriteRenderer>() ?? pixie.gameObject.AddComponent<SpriteRenderer>();
        spriteRenderer.sharedMaterial = resources.pixieMaterial;
        spriteRenderer.sprite = resources.pixieFrames[0];
        pixie.spriteArray = resources.pixieFrames;
        pixie.spriteRenderer = spriteRenderer;
    }

    private static T Find<T>(GameObject template, Transform parent, string name) where T : Component, new() =>
        template.GetComponentInChildren<T>(includeInactive: true) ?? Child(name, parent).AddComponent<T>();

    /// <summary>The object's video player with its target and fit (scene fields: clones keep them).</summary>
    private static VideoPlayer VideoPlayerOf(GameObject owner, RenderTexture target, VideoAspectRatio aspectRatio)
    {
        var player = owner.GetComponent<VideoPlayer>() ?? owner.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.targetTexture = target;
        player.aspectRatio = aspectRatio;
        return player;
    }

    /// <summary>Where pictures go: the template's own canvas when it has one, else the template.</summary>
    private static Transform PictureParent(GameObject template, bool inWorld)
    {
        var canvas = template.GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas is not null) return canvas.transform;
        if (inWorld) return template.transform;
        var canvasObject = Child("Canvas", template.transform);
        canvasObject.AddComponent<Canvas>().sortingOrder = 10;
        return canvasObject.transform;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A raw image: stretched over its screen canvas, or drawn in the room by a quad of the given size.</summary>
    private static RawImage AddPicture(GameObject owner, bool inWorld, Vector2 size, Material material)
    {
        var image = owner.GetComponent<RawImage>() ?? owner.AddComponent<RawImage>();
        image.raycastTarget = false;
        image.rectTransform.Stretch();
        if (!inWorld) return image;

        var quadObject = Child("Picture", owner.transform);
        // The quad faces -z, towards the camera behind the element, which looks away from it. A
        // world canvas above may be scaled down to canvas units: the quad undoes that scale.
        var ownerScale = owner.transform.lossyScale;
        quadObject.transform.localScale = new Vector3(size.X / ownerScale.X, size.Y / ownerScale.Y, 1f / ownerScale.Z);
        quadObject.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(1f, 1f, "VideoPictureQuad");
        var quad = quadObject.AddComponent<MeshRenderer>();
        quad.sharedMaterial = material;
        quad.enabled = false;
        var picture = owner.GetComponent<VideoPicture>() ?? owner.AddComponent<VideoPicture>();
        picture.rawImage = image;
        picture.quad = quad;
        picture.material = material;
        return image;
    }
}
