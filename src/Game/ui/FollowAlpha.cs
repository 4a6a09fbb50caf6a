namespace ui;

/// <summary>Gives a graphic (a caption's words) the opacity of another (the caption's fading picture).</summary>
public sealed class FollowAlpha : Component
{
    public Graphic? source;
    public Graphic? target;

    public override void LateUpdate()
    {
        if (source.Alive() is { } from && target.Alive() is { } to) to.color = to.color.WithAlpha(from.color.a);
    }
}
