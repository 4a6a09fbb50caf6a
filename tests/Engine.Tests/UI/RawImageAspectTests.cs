using System.Numerics;

namespace Hollowmere.Engine.Tests.UI;

/// <summary>Where a raw image puts its texture in its rectangle, stretched or with its proportions kept.</summary>
public class RawImageAspectTests : UiFixture
{
    // The image stretches over the 800×600 canvas.
    [Theory]
    //          texture    uvRect w, h   preserve  expected (x, y, w, h)
    [InlineData(720, 720, 1f, 1f, true, 100f, 0f, 600f, 600f)]    // square on a landscape screen: centred, full height
    [InlineData(1280, 720, 1f, 1f, true, 0f, 75f, 800f, 450f)]    // wide picture: full width, centred vertically
    [InlineData(1280, 720, 0.5f, 1f, true, 133.333f, 0f, 533.333f, 600f)] // only the left half (640×720) shown: its proportions count
    [InlineData(720, 720, 1f, 1f, false, 0f, 0f, 800f, 600f)]     // without the option it stretches
    public void ShownPartKeepsItsProportionsOnlyWhenAsked(int texW, int texH, float uvW, float uvH, bool preserve,
        float x, float y, float w, float h)
    {
        var raw = Stretched();
        raw.texture = new RenderTexture(texW, texH, "picture");
        raw.uvRect = new Rect(0, 0, uvW, uvH);
        raw.preserveAspect = preserve;

        AssertRect(new Rect(0, 0, 800, 600), raw.rectTransform.screenRect);
        AssertRect(new Rect(x, y, w, h), raw.DrawRect(raw.rectTransform.screenRect));
    }

    [Fact]
    public void WithoutAUsableTextureTheWholeRectangleIsUsed()
    {
        var raw = Stretched();
        raw.preserveAspect = true;
        var full = raw.rectTransform.screenRect;
        Assert.Equal(full, raw.DrawRect(full));

        var texture = new RenderTexture(100, 100, "gone");
        raw.texture = texture;
        texture.Release();
        Assert.Equal(full, raw.DrawRect(full));

        raw.texture = new RenderTexture(100, 100, "empty");
        raw.uvRect = new Rect(0, 0, 0, 1);
        Assert.Equal(full, raw.DrawRect(full));
    }

    [Fact]
    public void FollowsTheScreenWhenItsShapeChanges()
    {
        var raw = Stretched();
        raw.texture = new RenderTexture(720, 720, "picture");
        raw.preserveAspect = true;

        Canvas.screenSize = new Vector2(600, 800); // portrait: full width, centred vertically
        AssertRect(new Rect(0, 100, 600, 600), raw.DrawRect(raw.rectTransform.screenRect));
    }

    private RawImage Stretched()
    {
        var rt = Element("Picture", Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return Add<RawImage>(rt);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        const float tol = 0.01f;
        Assert.True(MathF.Abs(expected.x - actual.x) < tol && MathF.Abs(expected.y - actual.y) < tol
            && MathF.Abs(expected.width - actual.width) < tol && MathF.Abs(expected.height - actual.height) < tol,
            $"expected {expected}, got {actual}");
    }
}
