namespace Grove.Render;

/// <summary>Turns raylib's RGBA pixels into engine pictures (RGB, top row first).</summary>
internal static unsafe class PictureReadback
{
    /// <summary>By reference: a format conversion frees and replaces the pixel buffer, and the caller unloads the new one.</summary>
    public static Picture FromImage(ref Image image, bool bottomUp)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var w = image.Width;
        var h = image.Height;
        var picture = new Picture(w, h);
        var src = (byte*)image.Data;
        var dst = picture.Pixels;
        for (var y = 0; y < h; y++)
        {
            var row = src + (bottomUp ? h - 1 - y : y) * w * 4;
            var o = y * w * 3;
            for (var x = 0; x < w; x++, o += 3)
            {
                dst[o] = row[x * 4];
                dst[o + 1] = row[x * 4 + 1];
                dst[o + 2] = row[x * 4 + 2];
            }
        }
        return picture;
    }

    /// <summary>The window's back buffer as it stands, so call before the frame is presented.</summary>
    public static Picture FromScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return FromImage(ref image, bottomUp: false);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
