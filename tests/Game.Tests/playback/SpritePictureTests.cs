/*
 * Takes one SpritePicture through a few frames of a world at 30 frames a second and checks its
 * quad after them. Each change to the image is followed by a step before the quad is read.
 */
using System.Numerics;
using Content;

namespace Hollowmere.Game.Tests.playback;

/// <summary>A picture placed in the room shows on its quad exactly while its image element does.</summary>
public class SpritePictureTests : IDisposable
{
    private readonly World world = new(new ManualClock(1f / 30f));

    public void Dispose() => world.DestroyAll();

    [Fact]
    public void TheQuadFollowsTheImageSpriteProportionsAndVisibility()
    {
        var canvas = new GameObject("Canvas");
        canvas.transform.localScale = new Vector3(0.002f);
        var owner = new GameObject("Sprite");
        owner.transform.SetParent(canvas.transform, false);
        var image = owner.AddComponent<Image>();
        var quadObject = new GameObject("Picture");
        quadObject.transform.SetParent(owner.transform, false);
        var quad = quadObject.AddComponent<MeshRenderer>();
        var picture = owner.AddComponent<SpritePicture>();
        picture.image = image;
        picture.quad = quad;
        picture.material = new Material("lit", "Picture");

        world.Step(1f / 30f);
        Assert.False(quad.enabled); // no sprite yet

        var texture = new Texture2D(200, 100, "sigil");
        image.sprite = new Sprite(texture);
        world.Step(1f / 30f);
        Assert.True(quad.enabled);
        Assert.Same(texture, quad.sharedMaterial!.mainTexture);
        Assert.NotSame(picture.material, quad.sharedMaterial); // the template's material stays untouched
        var worldScale = quad.transform.lossyScale;
        // lossyScale includes the canvas's scale of 0.002. Width to height is 2.4 to 1.2, the 2 to
        // 1 of the 200 by 100 texture.
        Assert.Equal(2.4f, worldScale.X, 3);
        Assert.Equal(1.2f, worldScale.Y, 3);

        image.color = new Color(1, 1, 1, 0.5f);
        // No frame runs between the new alpha and the sleep, so this shows the change is not lost
        // while the owner is inactive.
        owner.SetActive(false);
        world.Step(1f / 30f);
        owner.SetActive(true);
        world.Step(1f / 30f);
        Assert.Equal(0.5f, quad.sharedMaterial!.color.a);
        // Here the owner stays active and only the image component is off; that alone must hide
        // the quad.
        image.enabled = false;
        world.Step(1f / 30f);
        Assert.False(quad.enabled);
    }
}
