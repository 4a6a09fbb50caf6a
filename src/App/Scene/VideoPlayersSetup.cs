using System.Numerics;
using Content;
using Hollowmere.Engine;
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
        var videoCanvas = canvasObject.AddComponent<VideoCanvas>();
        videoCanvas.renderTexture = flat;
        videoCanvas.renderTexture360 = sky360;

        var movieObject = new GameObject("MoviePlayer");
        var movieVideo = movieObject.AddComponent<VideoPlayer>();
        movieVideo.playOnAwake = false;
        movieVideo.targetTexture = flat;
        var moviePlayer = movieObject.AddComponent<MoviePlayer>();
        moviePlayer.regularVideoTexture = flat;
        moviePlayer.videoPlayer = movieVideo;

        var movie360Object = new GameObject("Movie360Player");
        var movie360Video = movie360Object.AddComponent<VideoPlayer>();
        movie360Video.playOnAwake = false;
        movie360Video.targetTexture = sky360;
        movie360Video.aspectRatio = VideoAspectRatio.Stretch;
        var movie360Player = movie360Object.AddComponent<Movie360Player>();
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
    /// Adds the four content players below a story element player template. In the world template
    /// the pictures are quads in the room (facing the camera once the element is placed); in the
    /// screen template they fill an overlay canvas. The element player finds them and hides them
    /// at its preload.
    /// </summary>
    public static void AddContentPlayers(GameObject template, bool inWorld, Resources resources)
    {
        // Flat video: its own texture is made at preload, sized like this one.
        var video = Child("VideoContentPlayer", template.transform);
        var videoPlayer = video.AddComponent<VideoPlayer>();
        videoPlayer.playOnAwake = false;
        videoPlayer.targetTexture = resources.flatVideoTexture;
        videoPlayer.aspectRatio = VideoAspectRatio.FitInside;
        var videoImage = AddPicture(video, inWorld, PictureSize, resources.litMaterial);
        var videoContentPlayer = video.AddComponent<VideoContentPlayer>();
        videoContentPlayer.litMaterial = resources.litMaterial;
        videoContentPlayer.unlitMaterial = resources.unlitMaterial;
        videoContentPlayer.rawImage = videoImage;
        videoContentPlayer.videoPlayer = videoPlayer;

        // 360-degree video: into the sky's texture.
        var around = Child("Video360ContentPlayer", template.transform);
        var aroundPlayer = around.AddComponent<VideoPlayer>();
        aroundPlayer.playOnAwake = false;
        aroundPlayer.targetTexture = resources.skyVideoTexture;
        aroundPlayer.aspectRatio = VideoAspectRatio.Stretch;
        var video360ContentPlayer = around.AddComponent<Video360ContentPlayer>();
        video360ContentPlayer.boomAudioClip = resources.boomAudioClip;
        video360ContentPlayer.videoPlayer = aroundPlayer;

        // Pentagram: a square picture of its own texture.
        var pentagram = Child("PentagramContentPlayer", template.transform);
        var pentagramTexture = new RenderTexture(new RenderTextureDescriptor(720, 720, false), "PentagramTexture");
        var pentagramPlayer = pentagram.AddComponent<VideoPlayer>();
        pentagramPlayer.playOnAwake = false;
        pentagramPlayer.targetTexture = pentagramTexture;
        pentagramPlayer.aspectRatio = VideoAspectRatio.FitInside;
        var pentagramImage = AddPicture(pentagram, inWorld, new Vector2(PentagramPictureSize, PentagramPictureSize), resources.pentagramMaterial);
        pentagramImage.texture = pentagramTexture;
        var pentagramContentPlayer = pentagram.AddComponent<PentagramContentPlayer>();
        pentagramContentPlayer.rawImage = pentagramImage;
        pentagramContentPlayer.videoPlayer = pentagramPlayer;

        // Pixie: the player moves its parent around the camera.
        var pixieRoot = Child("Pixie", template.transform);
        var pixie = Child("PixieContentPlayer", pixieRoot.transform);
        var spriteRenderer = pixie.AddComponent<SpriteRenderer>();
        spriteRenderer.sharedMaterial = resources.pixieMaterial;
        spriteRenderer.sprite = resources.pixieFrames[0];
        var pixieContentPlayer = pixie.AddComponent<PixieContentPlayer>();
        pixieContentPlayer.spriteArray = resources.pixieFrames;
        pixieContentPlayer.spriteRenderer = spriteRenderer;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A raw image: drawn in the room by a quad, or stretched over an overlay canvas.</summary>
    private static RawImage AddPicture(GameObject owner, bool inWorld, Vector2 size, Material material)
    {
        if (!inWorld)
        {
            var canvas = owner.AddComponent<Canvas>();
            canvas.sortingOrder = 10;
            canvas.rectTransform.Stretch();
        }
        var image = owner.AddComponent<RawImage>();
        image.raycastTarget = false;
        if (!inWorld)
        {
            image.rectTransform.Stretch();
            return image;
        }

        var quadObject = Child("Picture", owner.transform);
        // The quad faces -z, towards the camera behind the element, which looks away from it.
        quadObject.transform.localScale = new Vector3(size.X, size.Y, 1f);
        quadObject.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(1f, 1f, "VideoPictureQuad");
        var quad = quadObject.AddComponent<MeshRenderer>();
        quad.sharedMaterial = material;
        quad.enabled = false;
        var picture = owner.AddComponent<VideoPicture>();
        picture.rawImage = image;
        picture.quad = quad;
        picture.material = material;
        return image;
    }
}
