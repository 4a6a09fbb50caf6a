/*
 * Turns a world's canvases into Raylib draw calls. Draw sets up one shared visitor with the font,
 * the window height and the focused object, then UiTraversal.Walk feeds it the elements of the
 * root canvases whose order is in range. For an element, Visit draws its graphic, then a caret or
 * focus frame. Pictures go through RaylibTextures.Resolve, which may upload pixels on the way, and
 * texts through their own layout. The scratch state is static, so calls must not overlap, and a
 * Raylib window must be open.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineColor = Hollowmere.Engine.Rendering.Color;
using EngineRect = Hollowmere.Engine.UI.Rect;
using Image = Hollowmere.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Hollowmere.Platform.UI;

/// <summary>
/// Draws the interface canvases of a world over the finished frame: root overlay canvases in
/// sorting order, each in hierarchy order with children over parents. Colours carry the alpha of
/// the canvas groups above. Engine rectangles are y-up from the bottom-left; Raylib's screen is
/// y-down, so every rectangle is flipped here. Allocates nothing per frame once warmed up.
/// </summary>
public static class UiPainter
{
    // Scratch of the one window's drawing (one GL context a process, drawn on its thread): it
    // holds a world's canvases only while that world's frame is drawn.
    private static readonly List<Canvas> canvases = new();
    private static readonly Painter painter = new();

    /// <summary>Called by the renderer after the post-process chain, with the window's size in pixels.</summary>
    public static void Draw(World world, int screenWidth, int screenHeight) => Draw(world, screenWidth, screenHeight, int.MinValue, int.MaxValue);

    /// <summary>Draws only the root canvases whose sorting order lies in <paramref name="fromOrder"/>..<paramref name="toOrder"/>.</summary>
    public static void Draw(World world, int screenWidth, int screenHeight, int fromOrder, int toOrder)
    {
        // Returning here leaves the shared screen size and the visitor untouched when the window
        // has no area.
        if (screenWidth <= 0 || screenHeight <= 0) return;
        Canvas.screenSize = new Vector2(screenWidth, screenHeight);
        // Get also makes this font's metrics current, so it has to run before the walk reaches a
        // text.
        painter.font = UiFont.Get();
        painter.screenHeight = screenHeight;
        var selected = EventSystem.current.Alive()?.currentSelectedGameObject;
        // An inactive selection counts as none, so it gets no focus frame.
        painter.selected = selected && selected!.activeInHierarchy ? selected : null;
        Canvas.GetRootCanvases(world, canvases);
        // Both bounds are inclusive: a range of 0..10 draws orders 0 and 10 but not 11.
        foreach (var c in canvases)
            if (c.sortingOrder >= fromOrder && c.sortingOrder <= toOrder) UiTraversal.Walk(c, painter);
        // The visitor is static; clearing this keeps it from holding a world's object after the
        // frame.
        painter.selected = null;
    }

    private sealed class Painter : IUiVisitor
    {
        public Font font;
        public float screenHeight;
        public GameObject? selected;
        // The focus frame: the ember of the game's red, bright enough to find on a dark screen.
        private static readonly RlColor focusColour = new(235, 120, 80, 255);

        /// <summary>
        /// The order matters: the caret and focus frame come after the element's own graphic so
        /// that they lie on top of it. Neither depends on the graphic being enabled.
        /// </summary>
        public void Visit(in UiElement e)
        {
            var g = e.gameObject.GetComponent<Graphic>();
            if (g is not null && g.enabled)
            {
                var colour = g.DrawColor(e.alpha);
                // An alpha this low would round to byte 0 anyway (0.001 * 255 = 0.255), so
                // skipping it saves the layout or the texture upload without changing the picture.
                if (colour.a > 0.001f)
                {
                    switch (g)
                    {
                        case Image image: DrawImage(image, e, colour); break;
                        case RawImage raw: DrawRawImage(raw, e, colour); break;
                        case Text text: DrawText(text, e, colour); break;
                    }
                }
            }
            var field = e.gameObject.GetComponent<InputField>();
            if (field is not null && field.caretVisible) DrawCaret(field, e.alpha);
            // An input field never gets the frame, even when selected; its caret is drawn by the
            // line above.
            if (ReferenceEquals(e.gameObject, selected) && field is null && e.alpha > 0.01f) DrawFocusFrame(e);
        }

        private void DrawFocusFrame(in UiElement e)
        {
            var r = ToRaylib(e.screenRect);
            // The floors keep the frame visible on small windows. At scale 2 it grows 8 pixels and
            // is 5 thick; at scale 0.5 it grows 3 and is 2 thick. Raylib draws the thickness
            // inwards, so a gap remains around the element.
            float grow = MathF.Max(3f, 4f * e.space.scale);
            var frame = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            Raylib.DrawRectangleLinesEx(frame, MathF.Max(2f, 2.5f * e.space.scale), focusColour with { A = (byte)(255 * Math.Clamp(e.alpha, 0f, 1f)) });
        }

        /// <summary>
        /// Raylib wants the top edge, hence yMax: with a height of 1080, a rectangle from y 100 to
        /// 150 starts at 930.
        /// </summary>
        private Rectangle ToRaylib(EngineRect r) => new(r.x, screenHeight - r.yMax, r.width, r.height);

        /// <summary>
        /// Clamping comes before the byte cast, which would otherwise wrap: 1.2 becomes 306 and is
        /// held at 255.
        /// </summary>
        private static RlColor ToRaylib(EngineColor c) => new(
            (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
            (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

        private void DrawImage(Image image, in UiElement e, EngineColor colour)
        {
            var screen = e.screenRect;
            var sprite = image.sprite;
            if (sprite is null || sprite.isDestroyed)
            {
                Raylib.DrawRectangleRec(ToRaylib(screen), ToRaylib(colour));
                return;
            }
            var kind = RaylibTextures.Resolve(sprite.texture, out var gpu, out bool flipY, out var solid);
            var r = sprite.rect;
            // The size check avoids dividing by zero. The fitted rectangle also serves the solid
            // colour case below.
            if (image.preserveAspect && r.width > 0 && r.height > 0) screen = Graphic.FitInside(screen, r.width / (float)r.height);
            switch (kind)
            {
                // A negative source height makes Raylib flip the picture. In a bottom-up target
                // 256 high, a sprite at row 0 with height 64 is stored at rows 192 to 256.
                case TextureContent.Texture:
                    // Sprite rectangles count rows from the top, as uploaded pictures do.
                    var source = flipY
                        ? new Rectangle(r.x, gpu.Height - r.y - r.height, r.width, -r.height)
                        : new Rectangle(r.x, r.y, r.width, r.height);
                    Raylib.DrawTexturePro(gpu, source, ToRaylib(screen), Vector2.Zero, 0f, ToRaylib(colour));
                    break;
                case TextureContent.SolidColour:
                    Raylib.DrawRectangleRec(ToRaylib(screen), ToRaylib(solid * colour));
                    break;
            }
        }

        private void DrawRawImage(RawImage raw, in UiElement e, EngineColor colour)
        {
            var dest = ToRaylib(raw.DrawRect(e.screenRect));
            if (raw.texture is null || raw.texture.isDestroyed)
            {
                Raylib.DrawRectangleRec(dest, ToRaylib(colour));
                return;
            }
            switch (RaylibTextures.Resolve(raw.texture, out var gpu, out bool flipY, out var solid))
            {
                case TextureContent.Texture:
                    // For h = 400, uv.y = 0 and uv.height = 0.25, a bottom-up target is read from
                    // row 0 with height -100, an uploaded picture from row 300 with height 100.
                    var uv = raw.uvRect;
                    float w = gpu.Width, h = gpu.Height;
                    // uvRect has its origin at the bottom-left of the picture.
                    var source = flipY
                        ? new Rectangle(uv.x * w, uv.y * h, uv.width * w, -uv.height * h)
                        : new Rectangle(uv.x * w, (1f - uv.y - uv.height) * h, uv.width * w, uv.height * h);
                    Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, ToRaylib(colour));
                    break;
                case TextureContent.SolidColour:
                    Raylib.DrawRectangleRec(dest, ToRaylib(solid * colour));
                    break;
            }
        }

        private void DrawText(Text text, in UiElement e, EngineColor colour)
        {
            var layout = text.GetLayout(e.localRect);
            // This return must stay ahead of BeginScissorMode, which needs its matching end.
            if (layout.fontSize <= 0) return;
            var tint = ToRaylib(colour);
            // Only the drawn size is scaled here. The pen and advances stay in layout units,
            // because ToScreen applies the scale to positions.
            float size = layout.fontSize * e.space.scale;
            var s = layout.text;
            var lines = layout.visibleLines;
            if (text.clipToRect)
            {
                var r = ToRaylib(e.screenRect);
                Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
            for (int li = 0; li < lines.Count; li++)
            {
                var line = lines[li];
                float pen = line.x;
                float glyphTop = line.top - layout.glyphTopOffset;
                int i = line.start, end = line.start + line.length;
                while (i < end)
                {
                    Rune.DecodeFromUtf16(s.AsSpan(i, end - i), out var rune, out int n);
                    // A surrogate pair consumes two chars and a lone surrogate one, decoded as
                    // U+FFFD. The minimum of 1 guarantees that the loop moves on.
                    n = Math.Max(1, n);
                    int cp = rune.Value;
                    // Control characters such as tabs neither draw nor move the pen; the two kinds
                    // of space below only move it.
                    if (cp >= 32)
                    {
                        if (cp != ' ' && cp != 0xA0)
                        {
                            var at = e.space.ToScreen(new Vector2(pen, glyphTop));
                            // Rounding applies to the drawn position, not to the pen, so the error
                            // does not build up along a line.
                            Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(at.X), MathF.Round(screenHeight - at.Y)), size, tint);
                        }
                        pen += layout.metrics.Advance(cp, layout.fontSize);
                    }
                    i += n;
                }
            }
            if (text.clipToRect) Raylib.EndScissorMode();
        }

        private void DrawCaret(InputField field, float groupAlpha)
        {
            var t = field.textComponent.Alive();
            if (t is null || !t.isActiveAndEnabled) return;
            var space = t.rectTransform.screenSpace;
            var layout = t.GetLayout();
            var (x, top) = layout.CaretPosition(field.caretPosition);
            var a = space.ToScreen(new Vector2(x, top - layout.glyphTopOffset));
            float height = layout.fontSize * space.scale;
            float width = MathF.Max(1f, field.caretWidth * space.scale);
            // The caret follows the text's colour and fades with the canvas groups above it.
            var colour = t.color with { a = t.color.a * groupAlpha };
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(a.X), screenHeight - a.Y, width, height), ToRaylib(colour));
        }
    }
}
