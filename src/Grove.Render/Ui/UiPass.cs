/*
 * Draw is the one entry point: it sets premultiplied blending, then paints the elements in list
 * order, the fade and the notices, so whatever comes later covers what came before. Each element's
 * rectangle is shrunk about its pressed button while still in layout coordinates, then flipped to
 * raylib's, then handed to DrawImage or DrawText. Textures come from the sprite library and glyphs
 * from the text renderer; this class borrows both and disposes neither. A sprite's first request
 * can upload its texture, so Draw must run on the thread that owns the GL context.
 */
namespace Grove.Render;

/// <summary>
/// Draws the interface over the 3D view in the engine's draw order. Layout is in pixels with the
/// origin bottom-left, raylib's 2D origin is top-left, so every rectangle is flipped. Everything
/// here blends premultiplied colours, which keeps sprite edges and mipmaps free of dark fringes.
/// </summary>
internal sealed class UiPass
{
    private readonly SpriteLibrary sprites;
    private readonly TextRenderer text;

    public UiPass(SpriteLibrary sprites, TextRenderer text)
    {
        this.sprites = sprites;
        this.text = text;
    }

    public void Draw(Runtime runtime)
    {
        var input = runtime.Input;
        var screenHeight = input.ScreenHeight;
        var scale = UiLayout.Scale(input.ScreenWidth, screenHeight);
        var elements = runtime.Ui.Elements;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (!e.IsShown) continue;
            if (e is UiImage image)
            {
                var rect = image.ScreenRect;
                // Shrink before flipping: the button's rectangle is in the same bottom-left
                // coordinates as rect. The returned factor also goes into the scale, so nine-slice
                // corners shrink with their box.
                var press = Pressed(image, ref rect);
                DrawImage(image, Flip(rect, screenHeight), scale * press);
            }
            else if (e is UiText label)
            {
                var rect = label.ScreenRect;
                var press = Pressed(label, ref rect);
                DrawText(label, Flip(rect, screenHeight), press);
            }
        }
        // The fade comes after the elements and before the notices, so a full fade hides the
        // interface but not a notice.
        DrawFade(runtime.Ui.Fade, input.ScreenWidth, screenHeight);
        DrawNotices(runtime, input.ScreenWidth, screenHeight, scale);
        RL.EndBlendMode();
    }

    /// <summary>A pressed button draws itself and all it holds a little smaller about its own centre.</summary>
    private static float Pressed(UiElement e, ref UiRect rect)
    {
        var button = e.GetComponentInParent<UiButton>();
        if (button == null || button.PressAmount == 0f) return 1f;
        var s = button.PressScale;
        var b = button.ScreenRect;
        var cx = b.X + b.Width * 0.5f;
        var cy = b.Y + b.Height * 0.5f;
        // With a button centred at x 150 and s 0.9, a child at x 110, 20 wide, moves to 150 - 40 *
        // 0.9 = 114 and becomes 18 wide.
        rect = new UiRect(cx + (rect.X - cx) * s, cy + (rect.Y - cy) * s, rect.Width * s, rect.Height * s);
        return s;
    }

    /// <summary>The fade between levels and screens: one full-screen quad, no extra pass.</summary>
    private static void DrawFade(ScreenFade fade, int screenWidth, int screenHeight)
    {
        var alpha = fade.Alpha;
        if (alpha <= 0f) return;
        var c = fade.Color;
        RL.DrawRectangle(0, 0, screenWidth, screenHeight, RenderColors.Premultiplied(new Color(c.R, c.G, c.B, alpha)));
    }

    /// <summary>The notices: rounded tags stacked where the layout finds room, faded in and out, over everything else.</summary>
    private void DrawNotices(Runtime runtime, int screenWidth, int screenHeight, float scale)
    {
        var shown = runtime.Notices.Shown;
        var n = shown.Count;
        if (n == 0) return;
        const float FadeSeconds = 0.3f;
        var textScale = runtime.Ui.TextScale;
        var px = NoticeLayout.TextSize(scale, textScale);
        Span<float> widths = stackalloc float[n];
        Span<float> sizes = stackalloc float[n];
        Span<UiRect> slots = stackalloc UiRect[n];
        for (var i = 0; i < n; i++)
            (sizes[i], widths[i]) = NoticeLayout.Measure(InterfaceFont.Shipped, runtime.Strings[shown[i].Text], px, screenWidth);
        // Place needs the measured widths, so measuring comes first. It fills slots and returns
        // one factor that scales the text and padding of all the notices alike.
        var share = NoticeLayout.Place(runtime.Ui.Elements, screenWidth, screenHeight, widths, slots, textScale);
        for (var i = 0; i < n; i++)
        {
            var alpha = shown[i].Alpha(FadeSeconds);
            // Skipped only after placing, so a fully transparent notice still keeps its slot.
            if (alpha <= 0f) continue;
            var box = Flip(slots[i], screenHeight);
            RL.DrawRectangleRounded(box, 0.5f, 12, RenderColors.Premultiplied(new Color(0.05f, 0.06f, 0.09f, 0.82f * alpha)));
            var pad = px * share;
            var inner = new Rectangle(box.X + pad, box.Y, box.Width - 2f * pad, box.Height);
            text.Draw(runtime.Strings[shown[i].Text], inner, sizes[i] * share, TextAlign.Center, new Color(1f, 1f, 0.92f, alpha), outline: false);
        }
    }

    /// <summary>
    /// The top edge becomes the origin: on a 1080 high screen, y 100 with height 50 gives 1080 -
    /// 100 - 50 = 930.
    /// </summary>
    private static Rectangle Flip(UiRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private void DrawImage(UiImage image, Rectangle box, float scale)
    {
        // The size test also keeps 0 / 0 out of FitAspect.
        if (image.color.A <= 0f || box.Width == 0f || box.Height == 0f) return;
        var tint = RenderColors.Premultiplied(image.color);
        var centre = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        if (image.sprite == null)
        {
            // raylib puts the origin point at the rectangle's x and y and turns about it, so
            // passing the centre and half the size rotates in place. Its angles run clockwise on
            // screen, hence the minus.
            RL.DrawRectanglePro(Centred(box, centre), Half(box), -image.rotation, tint);
            return;
        }
        var sprite = sprites.Get(image.sprite);
        var tex = sprite.Texture;
        if (image.preserveAspect) box = FitAspect(box, centre, tex.Width / (float)tex.Height);
        // DrawNineSlice cannot rotate, so a turned sprite is drawn as one stretched quad instead.
        if (sprite.NineSlice && image.rotation == 0f)
        {
            DrawNineSlice(sprite, box, scale, tint);
            return;
        }
        var source = new Rectangle(0, 0, tex.Width, tex.Height);
        RL.DrawTexturePro(tex, source, Centred(box, centre), Half(box), -image.rotation, tint);
    }

    private static Rectangle Centred(Rectangle box, Vector2 centre) => new(centre.X, centre.Y, box.Width, box.Height);

    private static Vector2 Half(Rectangle box) => new(box.Width * 0.5f, box.Height * 0.5f);

    private static Rectangle FitAspect(Rectangle box, Vector2 centre, float aspect)
    {
        var w = box.Width;
        var h = box.Height;
        // For aspect 1, a 200 × 100 box is too wide and becomes 100 × 100; a 50 × 100 one becomes
        // 50 × 50.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    /// <summary>Corners keep their shape at any size: they scale with the layout, not with the box.</summary>
    private static void DrawNineSlice(SpriteTexture sprite, Rectangle box, float scale, RlColor tint)
    {
        var tex = sprite.Texture;
        var b = sprite.Border;
        // Capped at half the shorter side so opposite corners never overlap: 48 wanted in a 200 ×
        // 60 box gives 30, which leaves the middle row no height, and the loop skips it.
        var corner = MathF.Min(sprite.CornerReference * scale, MathF.Min(box.Width, box.Height) * 0.5f);
        // Source cuts are in texels and destination cuts in screen pixels, so a corner may be
        // scaled as it is drawn.
        Span<float> sx = [0, b, tex.Width - b, tex.Width];
        Span<float> sy = [0, b, tex.Height - b, tex.Height];
        Span<float> dx = [box.X, box.X + corner, box.X + box.Width - corner, box.X + box.Width];
        Span<float> dy = [box.Y, box.Y + corner, box.Y + box.Height - corner, box.Y + box.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dest = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dest.Width <= 0f || dest.Height <= 0f) continue;
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                RL.DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, tint);
            }
    }

    // Fitted to the unpressed box; a press shrinks box and text alike.
    private void DrawText(UiText label, Rectangle box, float press)
    {
        var fitted = label.Fitted;
        // TextRenderer.Draw breaks lines only at newlines and never shrinks text to the box, so
        // string and size must both come from Fitted.
        text.Draw(fitted.Text, box, fitted.Px * press, label.alignment, label.color, label.outline);
    }
}
