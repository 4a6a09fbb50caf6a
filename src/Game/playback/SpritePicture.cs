namespace Content;

/// <summary>
/// Shows the <see cref="Image"/> of its object in the room: a quad with the sprite's picture, its
/// proportions and the image's colour, visible while the image is. The interface painter draws
/// only screen canvases, so a picture placed in the room needs this stand-in.
/// </summary>
public sealed class SpritePicture : Component
{
    public Image? image;
    public MeshRenderer? quad;
    public Material? material;
    /// <summary>Height of the picture in world units; the width follows the sprite's proportions.</summary>
    public float height = 1.2f;

    [NonSerialized] private Sprite? shownSprite;
    [NonSerialized] private Material? copy;

    public override void LateUpdate() => Sync();

    public void Sync()
    {
        if (!quad) return;
        var shown = image.Alive();
        var sprite = shown?.sprite.Alive();
        bool visible = shown is not null && shown.isActiveAndEnabled && sprite is not null && material;
        quad.enabled = visible;
        if (!visible) return;

        if (!copy)
        {
            copy = new Material(material!) { name = material!.name + " (Picture)" };
            quad.sharedMaterial = copy;
        }
        if (!ReferenceEquals(shownSprite, sprite))
        {
            shownSprite = sprite;
            copy.mainTexture = sprite!.texture;
            float aspect = sprite.rect.height > 0 ? (float)sprite.rect.width / sprite.rect.height : 1f;
            // The quad may sit under a world canvas scaled down to canvas units: undo that scale.
            var parentScale = quad.transform.parent?.lossyScale ?? Vector3.One;
            quad.transform.localScale = new Vector3(height * aspect / parentScale.X, height / parentScale.Y, 1f / parentScale.Z);
        }
        copy.color = shown!.color;
    }

    public override void OnDestroy()
    {
        if (copy) Destroy(copy);
        copy = null;
    }
}
