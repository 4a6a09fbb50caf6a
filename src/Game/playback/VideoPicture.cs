namespace Content;

/// <summary>
/// Shows the <see cref="RawImage"/> of its object in the room: a quad drawn with the picture's
/// material, its texture and its colour, visible while the image is. The interface painter draws
/// raw images only on screen canvases, so a video placed in the room needs this stand-in.
/// </summary>
public sealed class VideoPicture : Component
{
    public RawImage? rawImage;
    public MeshRenderer? quad;
    /// <summary>The material chosen for the picture (lit or unlit); the quad draws a copy of it.</summary>
    public Material? material;

    [NonSerialized] private Material? drawnFrom;
    [NonSerialized] private Material? copy;

    /// <summary>Gives the picture element a material: kept by the room stand-in when there is one.</summary>
    public static void SetMaterial(RawImage image, Material? material)
    {
        var picture = image.GetComponent<VideoPicture>();
        if (picture is not null) picture.material = material;
    }

    public override void LateUpdate() => Sync();

    public void Sync()
    {
        if (!quad) return;
        var image = rawImage.Alive();
        var texture = image?.texture;
        bool visible = image is not null && image.isActiveAndEnabled && texture is not null && material;
        quad.enabled = visible;
        if (!visible) return;

        if (!ReferenceEquals(drawnFrom, material) || !copy)
        {
            if (copy) Destroy(copy);
            copy = new Material(material!) { name = material!.name + " (Video)" };
            drawnFrom = material;
            quad.sharedMaterial = copy;
        }
        copy.mainTexture = texture;
        copy.color = image!.color;
    }

    public override void OnDestroy()
    {
        if (copy) Destroy(copy);
        copy = null;
    }
}
