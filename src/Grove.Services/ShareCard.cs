using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>
/// The card a share leaves in the data folder: the latest kept tree picture in a frame, the level
/// and the player's name on a warm ground. Without a kept picture a painted tree stands in.
/// </summary>
public static class ShareCard
{
    public const int Width = 1080;
    public const int Height = 1440;
    public const string FileName = "share-card.png";

    private static readonly Color Ground = new(0.95f, 0.91f, 0.82f);
    private static readonly Color Frame = new(0.54f, 0.35f, 0.2f);
    private static readonly Color Ink = new(0.36f, 0.23f, 0.1f);
    private static readonly Color Leaf = new(0.35f, 0.62f, 0.3f);

    // The picture's box: the snapshots are 9:16, so it stands tall in the middle.
    private const int PictureTop = 190;
    private const int PictureHeight = 960;

    public static Picture Make(Picture? tree, int level, string name)
    {
        var card = Picture.Solid(Width, Height, Ground);
        CardLetters.WriteCentred(card, "GROVE", Width / 2, 60, 14, Leaf);
        var height = PictureHeight;
        var width = tree == null ? height * 9 / 16 : Math.Max(1, (int)((long)height * tree.Width / tree.Height));
        var left = (Width - width) / 2;
        Fill(card, left - 16, PictureTop - 16, width + 32, height + 32, Frame);
        if (tree != null) Draw(card, tree, left, PictureTop, width, height);
        else PaintTree(card, left, PictureTop, width, height);
        CardLetters.WriteCentred(card, "LEVEL " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), Width / 2, 1205, 11, Ink);
        var written = CardLetters.Writable(name);
        if (written.Trim().Length > 0)
        {
            // A long name takes smaller cells so it keeps to the card.
            var cell = Math.Clamp((Width - 80) / Math.Max(1, CardLetters.Width(written, 1)), 3, 8);
            CardLetters.WriteCentred(card, written, Width / 2, 1325, cell, Ink);
        }
        return card;
    }

    /// <summary>Writes the card beside its final name and moves it over, so a half-written card never stands there; returns its path.</summary>
    public static string Save(Picture card, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(card);
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        var temporary = path + ".part";
        File.WriteAllBytes(temporary, card.EncodePng());
        File.Move(temporary, path, overwrite: true);
        return path;
    }

    /// <summary>The newest readable picture among the kept ones, or null.</summary>
    public static Picture? LatestTree(string treesFolder)
    {
        foreach (var path in PlayerRecord.Pictures(treesFolder))
        {
            try
            {
                return Picture.DecodePng(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // A damaged file is passed over for the next one.
            }
        }
        return null;
    }

    // Box filtered: each card pixel averages the source pixels under it, so a large picture does not shimmer.
    private static void Draw(Picture card, Picture source, int left, int top, int width, int height)
    {
        var sx = source.Width / (double)width;
        var sy = source.Height / (double)height;
        var src = source.Pixels;
        for (var y = 0; y < height; y++)
        {
            var y0 = (int)(y * sy);
            var y1 = Math.Max(y0 + 1, Math.Min(source.Height, (int)((y + 1) * sy)));
            for (var x = 0; x < width; x++)
            {
                var x0 = (int)(x * sx);
                var x1 = Math.Max(x0 + 1, Math.Min(source.Width, (int)((x + 1) * sx)));
                long r = 0, g = 0, b = 0;
                for (var yy = y0; yy < y1; yy++)
                    for (var xx = x0; xx < x1; xx++)
                    {
                        var o = (yy * source.Width + xx) * 3;
                        r += src[o];
                        g += src[o + 1];
                        b += src[o + 2];
                    }
                var n = (y1 - y0) * (x1 - x0);
                var d = ((top + y) * card.Width + left + x) * 3;
                card.Pixels[d] = (byte)(r / n);
                card.Pixels[d + 1] = (byte)(g / n);
                card.Pixels[d + 2] = (byte)(b / n);
            }
        }
    }

    private static void PaintTree(Picture card, int left, int top, int width, int height)
    {
        Fill(card, left, top, width, height, new Color(0.62f, 0.82f, 0.93f));
        Fill(card, left, top + height * 4 / 5, width, height / 5, new Color(0.45f, 0.7f, 0.35f));
        Fill(card, left + width / 2 - width / 16, top + height / 2, width / 8, height * 3 / 10, Frame);
        var cx = left + width / 2;
        var cy = top + height * 2 / 5;
        var radius = width * 0.38f;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius) card.SetPixel(x, y, Leaf);
    }

    private static void Fill(Picture card, int x, int y, int width, int height, Color color)
    {
        for (var py = Math.Max(0, y); py < Math.Min(card.Height, y + height); py++)
            for (var px = Math.Max(0, x); px < Math.Min(card.Width, x + width); px++)
                card.SetPixel(px, py, color);
    }
}
