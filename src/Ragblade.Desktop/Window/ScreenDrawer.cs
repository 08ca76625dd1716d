/*
 * Turns the screen layer's y-up layout into 2D draw calls, in list order, so later items cover
 * earlier ones. For each visible item, Draw stores the panel's fade and zoom in fields, builds a
 * Placement in y-down pixels and hands it to DrawImage or DrawText. Those two read the fields
 * back, the fade through Final and the zoom in the text sizing, so they must run after Draw has
 * set them for that item. DrawFocus stands apart: it is static, uses no such state and paints only
 * the ring.
 */
using System.Numerics;
using Ragblade.Engine.Ui;
using Raylib_cs;
using EngineColor = Ragblade.Engine.Rendering.Color;
using Image = Ragblade.Engine.Ui.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Draws the screen layer's items over the 3D picture: images (sprites or rounded panels, with
/// fill, shadow and outline) and text, each placed by the layer's own layout.
/// </summary>
internal sealed class ScreenDrawer(ScreenFont font, SpriteTextures sprites, ItemPictureStudio? pictures = null)
{
    private const float Spacing = TextSizing.Spacing;

    /// <summary>
    /// Scratch list reused between labels: TextSizing.Fit fills it with one width per line of text,
    /// and DrawText then scales the entries in place.
    /// </summary>
    private readonly List<float> _widths = [];

    // The draw-only fade of the panel the item being drawn belongs to.
    private float _fade = 1f;

    /// <summary>
    /// The current item's zoom, kept above zero because DrawText divides by it.
    /// </summary>
    private float _zoom = 1f;

    public void Draw(IReadOnlyList<ScreenItem> items, int screenHeight)
    {
        for (var index = 0; index < items.Count; index++)
        {
            var listed = items[index];
            if (listed.Graphic is null || listed.Alpha <= 0f)
            {
                continue;
            }

            // A draw-only fade of a panel: hit testing went by the layout, the picture by this.
            var (fade, zoom) = DrawnFade.Of(listed.Element);
            if (fade <= 0f)
            {
                continue;
            }

            var item = listed;
            _fade = fade;
            // Only the field gets the fallback of 1; the placement below still uses the raw zoom.
            _zoom = zoom > 0f ? zoom : 1f;
            var placement = Placement.Of(item, screenHeight);
            if (zoom != 1f)
            {
                var middle = new Vector2(Raylib.GetScreenWidth(), screenHeight) * 0.5f;
                // Zooming about the screen's middle moves a panel's items together. At zoom 0.5 on
                // an 800x600 screen, a centre at (600, 300) moves to (500, 300) and its size
                // halves. Scale shrinks too, so fonts, corner radii, outlines and shadow offsets
                // keep their proportions.
                placement = new Placement(middle + ((placement.Center - middle) * zoom), placement.Size * zoom, placement.Rotation, placement.Scale * zoom);
            }

            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, placement);
                    break;
                case TextLabel label:
                    DrawText(label, item, placement);
                    break;
            }
        }
    }

    /// <summary>A bright ring around the button the keys or pad walked to, pulsing gently so it reads as "here".</summary>
    public static void DrawFocus(ScreenItem? focused, int screenHeight, double time)
    {
        if (focused is null)
        {
            return;
        }

        var rect = Placement.Of(focused, screenHeight).AxisAligned;
        // The margin swings between 4 and 8 pixels, one full pulse each time the clock advances by
        // about 1.05.
        var grow = 6f + (2f * MathF.Sin((float)time * 6f));
        var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + (2f * grow), rect.Height + (2f * grow));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, 5f, new RlColor(255, 230, 90, 235));
    }

    /// <summary>
    /// Times multiplies the alphas as well, but WithAlpha then replaces that result with the full
    /// product. Alpha 0.8, tint alpha 0.5, item alpha 1 and fade 0.5 give 0.2, which becomes 51 of
    /// 255.
    /// </summary>
    private RlColor Final(EngineColor color, ScreenItem item) =>
        color.Times(item.Tint).WithAlpha(color.A * item.Tint.A * item.Alpha * _fade).ToRaylib();

    private void DrawImage(Image image, ScreenItem item, Placement at)
    {
        // An image that names an item's picture shows the picture instead, once it exists.
        if (image.PictureKey is { } key && pictures?.For(key) is { } picture)
        {
            DrawPicture(picture, item, at);
            return;
        }

        // Without a fill method the amount is ignored and the image is drawn whole.
        var fill = image.FillMethod == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f)
        {
            return;
        }

        if (image.ShadowOffset != Vector2.Zero)
        {
            // Offsets are y-up like the layout, so Y is negated for the screen: (2, -3) at scale 2
            // lands 4 pixels right and 6 down.
            var shadow = at with { Center = at.Center + new Vector2(image.ShadowOffset.X, -image.ShadowOffset.Y) * at.Scale };
            DrawShape(image, shadow, fill, Final(image.ShadowColor, item));
        }

        DrawShape(image, at, fill, Final(image.Color, item));
        var outline = Final(image.OutlineColor, item);
        // The outline follows the full rectangle whatever the fill, so a half-empty bar keeps its
        // whole frame. The call takes no angle, hence the rotation test.
        if (image.OutlineWidth > 0f && outline.A > 0 && image.Sprite is null && MathF.Abs(at.Rotation) < 0.01f)
        {
            var rect = at.AxisAligned;
            var radius = Roundness(image.CornerRadius * at.Scale, rect);
            Raylib.DrawRectangleRoundedLinesEx(rect, radius, 8, image.OutlineWidth * at.Scale, outline);
        }
    }

    /// <summary>A rendered picture, square, fitted in the rectangle; render targets are stored upside down.</summary>
    private void DrawPicture(Texture2D picture, ScreenItem item, Placement at)
    {
        var side = MathF.Min(at.Size.X, at.Size.Y);
        // A negative source height makes the library flip the texture vertically, which sets the
        // picture upright.
        var source = new Rectangle(0f, 0f, picture.Width, -picture.Height);
        // The picture keeps its own colours: only the alpha of the tint is used, and the image's
        // colour not at all.
        var white = new EngineColor(1f, 1f, 1f).WithAlpha(item.Tint.A * item.Alpha * _fade).ToRaylib();
        Raylib.DrawTexturePro(picture, source, new Rectangle(at.Center, new Vector2(side)), new Vector2(side * 0.5f), at.Rotation, white);
    }

    private void DrawShape(Image image, Placement at, float fill, RlColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        if (image.Sprite is { } sprite)
        {
            var texture = sprites.For(sprite);
            var size = at.Size;
            if (image.PreserveAspect)
            {
                var aspect = (float)sprite.Width / sprite.Height;
                // The longer side is cut to match the sprite: a square sprite in a 200x100
                // rectangle gets 100x100. The origin is taken from this reduced size, so the
                // sprite stays centred.
                size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            }

            var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
            // Taken before the fill cuts the size, so a horizontal fill stays anchored at the left
            // edge instead of shrinking toward the centre.
            var origin = size * 0.5f;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    source.Width *= fill;
                    size.X *= fill;
                    break;
                case FillMethod.Vertical:
                    source.Y = texture.Height * (1f - fill);
                    source.Height *= fill;
                    // Vertical fills grow from the bottom. With height 100 and fill 0.25, the
                    // origin goes from 50 to -25, so the strip covers 25 to 50 pixels below the
                    // centre, matching the bottom quarter taken from the texture.
                    origin.Y -= size.Y * (1f - fill);
                    size.Y *= fill;
                    break;
            }

            Raylib.DrawTexturePro(texture, source, new Rectangle(at.Center, size), origin, at.Rotation, color);
            return;
        }

        if (image.FillMethod == FillMethod.Radial)
        {
            var radius = MathF.Min(at.Size.X, at.Size.Y) * 0.5f;
            // The library measures angles clockwise from the right, so -90 starts at the top; a
            // fill of 0.25 sweeps from there to the right.
            Raylib.DrawCircleSector(at.Center, radius, -90f + at.Rotation, -90f + at.Rotation + (360f * fill), 48, color);
            return;
        }

        var drawn = at.Size;
        // As with sprites, the pivot comes from the unfilled size, so a partial panel keeps its
        // left or bottom edge in place.
        var pivot = drawn * 0.5f;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            drawn.X *= fill;
        }
        else if (image.FillMethod == FillMethod.Vertical)
        {
            pivot.Y -= drawn.Y * (1f - fill);
            drawn.Y *= fill;
        }

        // The rounded call cannot turn its rectangle, so a rotated panel takes the other branch
        // and has square corners.
        if (MathF.Abs(at.Rotation) < 0.01f)
        {
            var rect = new Rectangle(at.Center - pivot, drawn);
            if (image.CornerRadius > 0f)
            {
                Raylib.DrawRectangleRounded(rect, Roundness(image.CornerRadius * at.Scale, rect), 10, color);
            }
            else
            {
                Raylib.DrawRectangleRec(rect, color);
            }
        }
        else
        {
            Raylib.DrawRectanglePro(new Rectangle(at.Center, drawn), pivot, at.Rotation, color);
        }
    }

    /// <summary>
    /// The library wants the radius as a share of half the shortest side: 10 pixels in a 100x40
    /// rectangle gives 0.5. An empty rectangle returns 0 rather than dividing by zero.
    /// </summary>
    private static float Roundness(float radius, Rectangle rect)
    {
        var shortest = MathF.Min(rect.Width, rect.Height);
        return shortest <= 0f ? 0f : Math.Clamp(radius * 2f / shortest, 0f, 1f);
    }

    private void DrawText(TextLabel label, ScreenItem item, Placement at)
    {
        if (string.IsNullOrEmpty(label.Text))
        {
            return;
        }

        var text = label.Text.AsSpan();
        var widths = _widths;
        // The floor holds for the text at rest; a panel's drawn zoom (coming in, going out) scales it after.
        var room = label.ShrinkToFit ? at.Size.X / _zoom : float.PositiveInfinity;
        // Scale already contains the zoom, so it is divided out for the fit and put back
        // afterwards. The widths are measured at the rest size too, which is why the loop below
        // scales them.
        var size = TextSizing.Fit(font.Font, text, label.FontSize * at.Scale / _zoom, room, widths) * _zoom;
        for (var w = 0; w < widths.Count; w++)
        {
            widths[w] *= _zoom;
        }

        var blockHeight = size * widths.Count;
        var (column, row) = Split(label.Alignment);
        // Offsets here run from the item's centre, y down: a 40-pixel block in a 100-pixel item
        // starts at -50, -20 or 10 for top, middle or bottom.
        var top = row switch
        {
            0 => -at.Size.Y * 0.5f,
            1 => -blockHeight * 0.5f,
            _ => (at.Size.Y * 0.5f) - blockHeight,
        };

        var color = Final(label.Color, item);
        var shadow = Final(label.ShadowColor, item);
        var outline = Final(label.OutlineColor, item);
        var index = 0;
        // This split must yield no more lines than Fit measured, since index reads one width for
        // each.
        foreach (var range in text.Split('\n'))
        {
            var line = text[range];
            var left = column switch
            {
                0 => -at.Size.X * 0.5f,
                1 => -widths[index] * 0.5f,
                _ => (at.Size.X * 0.5f) - widths[index],
            };
            // The line's offset from the centre is negated to serve as the origin, so lines of a
            // rotated label turn about one shared point.
            var origin = -new Vector2(left, top + (index * size));
            if (label.ShadowOffset != Vector2.Zero && shadow.A > 0)
            {
                var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * at.Scale;
                Utf8Text.DrawPro(font.Font, line, at.Center + offset, origin, at.Rotation, size, Spacing, shadow);
            }

            if (label.OutlineWidth > 0f && outline.A > 0)
            {
                DrawOutline(line, at, origin, size, label.OutlineWidth * at.Scale, outline);
            }

            if (color.A > 0)
            {
                Utf8Text.DrawPro(font.Font, line, at.Center, origin, at.Rotation, size, Spacing, color);
            }

            index++;
        }
    }

    /// <summary>
    /// The grown glyphs in one pass when their reach at this size is within a pixel of the outline
    /// asked for; otherwise four diagonal copies, each a full set of glyph fragments in software GL.
    /// </summary>
    private void DrawOutline(ReadOnlySpan<char> line, Placement at, Vector2 origin, float size, float width, RlColor color)
    {
        // The reach scales with the font size, so the same grown font can suit one label and miss
        // another; a reach of 3 pixels serves widths from 2 to 4.
        if (font.OutlineFont is { } grown && MathF.Abs((FontAtlas.OutlineReach * size / grown.BaseSize) - width) <= 1f)
        {
            Utf8Text.DrawPro(grown, line, at.Center, origin, at.Rotation, size, Spacing, color);
            return;
        }

        foreach (var d in (ReadOnlySpan<Vector2>)[new(-width, -width), new(width, -width), new(-width, width), new(width, width)])
        {
            Utf8Text.DrawPro(font.Font, line, at.Center + d, origin, at.Rotation, size, Spacing, color);
        }
    }

    /// <summary>
    /// Relies on the anchor values running row by row, left to right: 5 gives column 2 and row 1,
    /// the right end of the middle row.
    /// </summary>
    private static (int Column, int Row) Split(TextAnchor anchor) => ((int)anchor % 3, (int)anchor / 3);

    /// <summary>An item's rectangle on the screen in the library's terms: centre (y down), size, clockwise degrees.</summary>
    internal readonly record struct Placement(Vector2 Center, Vector2 Size, float Rotation, float Scale)
    {
        /// <summary>
        /// Ignores Rotation, so it matches the drawn item only when that is near zero.
        /// </summary>
        public Rectangle AxisAligned => new(Center - (Size * 0.5f), Size);

        public static Placement Of(ScreenItem item, int screenHeight)
        {
            var m = item.LocalToScreen;
            // With row vectors, the first two rows are the images of the x and y axes; their
            // lengths give the scales whatever the rotation. A first row of (0, 2) means scale 2
            // turned 90 degrees counter-clockwise, returned as -90 because the screen's angles run
            // clockwise.
            var scaleX = new Vector2(m.M11, m.M12).Length();
            var scaleY = new Vector2(m.M21, m.M22).Length();
            var angle = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
            var center = item.ToScreen(item.LocalRect.Center);
            return new Placement(
                new Vector2(center.X, screenHeight - center.Y),
                new Vector2(item.LocalRect.Width * scaleX, item.LocalRect.Height * scaleY),
                -angle,
                scaleY);
        }
    }
}
