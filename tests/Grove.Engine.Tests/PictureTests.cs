/*
 * Tests Picture's pixel storage and PNG encoding and decoding, plus Color's parsing, printing and
 * blending. Encoding and decoding are checked apart as well as in a round trip, since an error
 * made alike in both would cancel out there. EncodePng output goes through the nested PngReader,
 * while DecodePng is fed by the nested PngWriter, which can also choose row filters, split the
 * image data or leave rows out. Those two helpers share the Paeth function but take nothing from
 * Picture's own codec.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class PictureTests
{
    /// <summary>
    /// Red grows along x and green along y, while blue cycles through 0, 0.5 and 1. Both sides must
    /// be at least 2, because a side of 1 would divide 0 by 0 and give NaN.
    /// </summary>
    private static Picture Gradient(int width, int height)
    {
        var picture = new Picture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                picture.SetPixel(x, y, new Color(x / (width - 1f), y / (height - 1f), (x + y) % 3 / 2f));
            }
        }

        return picture;
    }

    /// <summary>
    /// Pixels take three bytes each, so in a 3 by 2 picture (1, 0) starts at byte 3 and (2, 1) at
    /// (1 * 3 + 2) * 3 = 15. The component 0.5 is stored as 128, since 127.5 rounds up. The alpha
    /// of 0.2 is not kept, so the pixel reads back with alpha 1.
    /// </summary>
    [Fact]
    public void Pixels_are_rgb_rows_from_the_top()
    {
        var picture = new Picture(3, 2);

        picture.SetPixel(1, 0, new Color(1f, 0.5f, 0f, 0.2f));
        picture.SetPixel(2, 1, Color.Blue);

        Assert.Equal(new byte[] { 255, 128, 0 }, picture.Pixels[3..6]);
        Assert.Equal(new byte[] { 0, 0, 255 }, picture.Pixels[15..18]);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), picture.GetPixel(1, 0));
        // The offset for x = 3 would still lie inside the array, on the first pixel of the next
        // row, so the coordinates themselves have to be checked.
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => picture.SetPixel(0, -1, Color.White));
    }

    [Fact]
    public void Solid_fills_every_pixel()
    {
        Picture picture = Picture.Solid(4, 3, Color.Yellow);

        for (int i = 0; i < picture.Pixels.Length; i += 3)
        {
            Assert.Equal(new byte[] { 255, 235, 4 }, picture.Pixels[i..(i + 3)]);
        }
    }

    // Each corner its own colour, so a flip in either direction or a channel swap shows.
    private static readonly (int X, int Y, byte R, byte G, byte B)[] Corners =
    [
        (0, 0, 250, 10, 20), (8, 0, 10, 240, 30), (0, 5, 20, 30, 230), (8, 5, 200, 190, 5),
    ];

    private static Picture CornerPicture()
    {
        var picture = Picture.Solid(9, 6, Color.Gray);
        foreach (var (x, y, r, g, b) in Corners)
        {
            // Dividing by 255 makes each component land on exactly the same byte when the picture
            // stores it.
            picture.SetPixel(x, y, new Color(r / 255f, g / 255f, b / 255f));
        }

        return picture;
    }

    [Fact]
    public void Png_written_keeps_each_corner_for_an_independent_reader()
    {
        (int width, int height, byte[] rgb) = PngReader.Read(CornerPicture().EncodePng());

        Assert.Equal((9, 6), (width, height));
        foreach (var (x, y, r, g, b) in Corners)
        {
            // Corner (8, 5) of the 9 pixel wide picture starts at (5 * 9 + 8) * 3 = 159.
            int i = (y * width + x) * 3;
            Assert.Equal((r, g, b), (rgb[i], rgb[i + 1], rgb[i + 2]));
        }
    }

    [Fact]
    public void Png_read_keeps_each_corner_of_an_independent_writer()
    {
        Picture original = CornerPicture();

        // Colour type 2 is RGB without alpha, so the picture's own bytes serve as samples
        // unchanged. Five filters cover six rows: rows 0 to 4 each use a different one, and row 5
        // starts again with filter 0.
        Picture decoded = Picture.DecodePng(PngWriter.Build(9, 6, 2, original.Pixels, [0, 1, 2, 3, 4]));

        foreach (var (x, y, r, g, b) in Corners)
        {
            Assert.Equal(new Color(r / 255f, g / 255f, b / 255f), decoded.GetPixel(x, y));
        }
    }

    [Fact]
    public void Png_round_trips_a_gradient()
    {
        Picture original = Gradient(7, 5);

        byte[] png = original.EncodePng();
        Picture decoded = Picture.DecodePng(png);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        // An IEND chunk carries no data, so the last 12 bytes are fixed: a zero length, the type,
        // and the CRC of the type alone.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
        Assert.Equal(original.Pixels, PngReader.Read(png).Rgb);
        Assert.Equal(7, decoded.Width);
        Assert.Equal(5, decoded.Height);
        Assert.Equal(original.Pixels, decoded.Pixels);
    }

    /// <summary>
    /// The six filters repeat over the 12 rows. Pieces of 7 bytes cut the compressed stream without
    /// regard to rows, so the decoder has to treat all IDAT chunks as one stream. The lists that
    /// open with 4 put Paeth on row 0, where the missing row above counts as zeros.
    /// </summary>
    [Theory]
    [InlineData(6, new byte[] { 4, 1, 4, 1, 4, 1 })]
    [InlineData(6, new byte[] { 0, 2, 3, 4, 1, 0 })]
    [InlineData(2, new byte[] { 1, 2, 3, 4, 0, 4 })]
    [InlineData(0, new byte[] { 4, 3, 2, 1, 0, 1 })]
    public void Png_decodes_every_row_filter_across_split_image_data(int colorType, byte[] rowFilters)
    {
        int channels = Channels(colorType);
        const int width = 16, height = 12;
        byte[] samples = Samples(width * channels * height);

        Picture picture = Picture.DecodePng(PngWriter.Build(width, height, (byte)colorType, samples, rowFilters, idatPieceSize: 7));

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int source = (y * width + x) * channels;
                int target = (y * width + x) * 3;
                for (int c = 0; c < 3; c++)
                {
                    // Grey has one sample per pixel, which must show up in all three channels. For
                    // colour type 6 the fourth sample, alpha, is never compared because the
                    // picture does not hold it.
                    byte expected = samples[source + (colorType == 0 ? 0 : c)];
                    Assert.Equal(expected, picture.Pixels[target + c]);
                }
            }
        }
    }

    /// <summary>
    /// Samples per pixel for a PNG colour type. Any type other than 0 and 2 counts as 4, which fits
    /// RGBA and is also what the palette case below gets.
    /// </summary>
    private static int Channels(int colorType) => colorType switch
    {
        0 => 1,
        2 => 3,
        _ => 4,
    };

    // Noise, so that every filter meets carries, large differences and the Paeth predictor's ties.
    private static byte[] Samples(int count)
    {
        var samples = new byte[count];
        // The fixed seed yields the same bytes on each run, so a failure can be repeated.
        new Random(20261223).NextBytes(samples);
        return samples;
    }

    /// <summary>
    /// Only names are listed here, and the test builds the bytes for each. A name without a
    /// matching case there throws ArgumentOutOfRangeException and fails the test.
    /// </summary>
    public static TheoryData<string> BrokenFiles =>
    [
        "empty", "bad signature", "cut in half", "no IEND", "bad CRC", "palette without colours",
        "unknown filter", "short image data", "no IHDR", "zero width",
    ];

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Png_decoding_rejects_broken_and_unsupported_files(string kind)
    {
        byte[] good = Gradient(4, 3).EncodePng();
        // Sized for 4 channels, because that is what Build reads for the palette type. The full
        // RGB case reads only the first 36 bytes.
        byte[] samples = Samples(4 * 3 * 4);
        // The cuts rely on the PNG layout: 8 signature bytes, then an IHDR chunk of 4 + 4 + 13 + 4
        // = 25 bytes that ends at 33, and 12 bytes of IEND at the end. Byte 20 is the top byte of
        // the height, so changing it leaves the stored CRC wrong.
        byte[] data = kind switch
        {
            "empty" => [],
            "bad signature" => [.. good[..1], (byte)'X', .. good[2..]],
            "cut in half" => good[..(good.Length / 2)],
            "no IEND" => good[..^12],
            "bad CRC" => Flip(good, 20),
            "palette without colours" => PngWriter.Build(4, 3, 3, samples, [0]),
            "zero width" => PngWriter.Build(0, 3, 2, samples, [0]),
            "unknown filter" => PngWriter.Build(4, 3, 2, samples, [5]),
            "short image data" => PngWriter.Build(4, 3, 2, samples, [0], rowsWritten: 2),
            "no IHDR" => [.. good[..8], .. good[33..]],
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        // Assert.Throws wants exactly this type, so an index or overflow exception escaping from
        // the decoder fails the test.
        var error = Assert.Throws<InvalidDataException>(() => Picture.DecodePng(data));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// Works on a clone to leave the caller's array intact. XOR with 0x40 turns a single bit, which
    /// a CRC is certain to notice.
    /// </summary>
    private static byte[] Flip(byte[] data, int index)
    {
        byte[] copy = (byte[])data.Clone();
        copy[index] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// Each pair of digits is divided by 255, in either letter case. Without the fourth pair alpha
    /// is 1.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 1f, 1f, 1f, 1f)]
    [InlineData("#ffeb04", 1f, 235 / 255f, 4 / 255f, 1f)]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void Color_parses_hex_with_optional_alpha(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out Color color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    /// <summary>
    /// The last three strings have the right length and fail only for a character that a lenient
    /// number parser might accept: a 0x prefix, a space or a sign. Null must give false, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FFFFFF")]
    [InlineData("#FFF")]
    [InlineData("#FFFFFFF")]
    [InlineData("#GG0000")]
    [InlineData("#0x1234")]
    [InlineData("# FFFFF")]
    [InlineData("#-FFFFF")]
    public void Color_refuses_malformed_hex(string? text)
    {
        Assert.False(Color.TryParse(text, out _));
    }

    /// <summary>
    /// Alpha is printed even for an opaque colour. Half alpha is 127.5 of 255, which rounds up to
    /// 128, or 80 in hex.
    /// </summary>
    [Fact]
    public void Color_prints_as_hex_and_parses_back()
    {
        Assert.Equal("#FFEB04FF", Color.Yellow.ToString());
        Assert.Equal("#80808080", Color.Gray.WithAlpha(0.5f).ToString());
        Assert.True(Color.TryParse(Color.Yellow.ToString(), out Color parsed));
        Assert.Equal(Color.Yellow, parsed);
    }

    /// <summary>
    /// A factor of 4 acts as 1 and a factor of -1 as 0, so the result stays between the two
    /// colours. The last check shows that alpha counts in equality.
    /// </summary>
    [Fact]
    public void Color_lerp_is_clamped()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        Assert.Equal(Color.Clear, Color.Lerp(Color.Clear, Color.Red, -1f));
        Assert.NotEqual(Color.Red, Color.Red.WithAlpha(0.5f));
    }

    /// <summary>A tiny PNG writer that filters rows as told, to feed the decoder what other encoders write.</summary>
    private static class PngWriter
    {
        /// <summary>
        /// Filters the rows, compresses them as one zlib stream and wraps that in chunks. Arguments
        /// go into the header unchecked, so that files a decoder must refuse can be built. The
        /// samples must hold width * channels bytes for each row written, and rowFilters needs at
        /// least one entry, as it is indexed modulo its length.
        /// </summary>
        public static byte[] Build(
            int width, int height, byte colorType, byte[] samples, byte[] rowFilters,
            int idatPieceSize = int.MaxValue, byte bitDepth = 8, byte interlace = 0,
            int? rowsWritten = null)
        {
            int channels = Channels(colorType);
            int stride = width * channels;
            // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG
            // defines for either.
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = bitDepth;
            header[9] = colorType;
            header[12] = interlace;

            using var raw = new MemoryStream();
            // Writing fewer rows than the header declares gives intact chunks whose image data
            // ends too early.
            int rows = rowsWritten ?? height;
            for (int y = 0; y < rows; y++)
            {
                byte filter = rowFilters[y % rowFilters.Length];
                raw.WriteByte(filter);
                raw.Write(FilterRow(samples, y, stride, channels, filter));
            }

            byte[] compressed = Compress(raw.ToArray());
            using var output = new MemoryStream();
            output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
            WriteChunk(output, "IHDR", header);
            // With the default piece size the first step already passes the end, so everything
            // goes into one chunk.
            for (int offset = 0; offset < compressed.Length; offset += idatPieceSize)
            {
                WriteChunk(output, "IDAT", compressed.AsSpan(offset, Math.Min(idatPieceSize, compressed.Length - offset)));
            }

            WriteChunk(output, "IEND", []);
            return output.ToArray();
        }

        /// <summary>
        /// Predicts from the unfiltered samples, because those are the values a decoder will have
        /// rebuilt by then. The distance bpp leads back to the same channel of the pixel on the
        /// left, and neighbours outside the image count as 0.
        /// </summary>
        private static byte[] FilterRow(byte[] samples, int y, int stride, int bpp, byte filter)
        {
            var row = new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                int value = samples[y * stride + i];
                int left = i >= bpp ? samples[y * stride + i - bpp] : 0;
                int up = y > 0 ? samples[(y - 1) * stride + i] : 0;
                int upLeft = y > 0 && i >= bpp ? samples[(y - 1) * stride + i - bpp] : 0;
                // An unknown filter number predicts 0, so the row goes out raw under that number.
                // The test for filter 5 needs this.
                int predicted = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast keeps the low 8 bits: 10 - 250 = -240 is stored as 16, and a decoder's
                // 16 + 250 = 266 wraps back to 10.
                row[i] = (byte)(value - predicted);
            }

            return row;
        }

        /// <summary>
        /// Picks the neighbour closest to a + b - c, with ties going to a, then b, then c; another
        /// order would break the format. For a = 13, b = 10, c = 12 the estimate is 11 and the
        /// distances are 2, 1 and 1, so b wins over c.
        /// </summary>
        public static int Paeth(int a, int b, int c)
        {
            int p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private static byte[] Compress(byte[] data)
        {
            using var output = new MemoryStream();
            // This inner using must end before ToArray, since disposing the ZLibStream writes the
            // last block and the checksum. The output stream is left open for the outer using to
            // dispose.
            using (var zlib = new ZLibStream(output, CompressionLevel.Fastest, leaveOpen: true))
            {
                zlib.Write(data);
            }

            return output.ToArray();
        }

        /// <summary>
        /// The length counts the data alone, whereas the CRC covers type and data but not the
        /// length. Both are big-endian, as PNG requires.
        /// </summary>
        private static void WriteChunk(MemoryStream output, string type, ReadOnlySpan<byte> data)
        {
            byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
            var word = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            output.Write(typeAndData);
            BinaryPrimitives.WriteUInt32BigEndian(word, System.IO.Hashing.Crc32.HashToUInt32(typeAndData));
            output.Write(word);
        }
    }

    /// <summary>A tiny 8-bit RGB PNG reader of its own, to check the writer without trusting its partner reader.</summary>
    private static class PngReader
    {
        /// <summary>
        /// Walks the chunks from just after the signature, gathers the IDAT data and unfilters it
        /// once inflated. CRCs are not compared, and other chunk types are stepped over.
        /// </summary>
        public static (int Width, int Height, byte[] Rgb) Read(byte[] png)
        {
            int width = 0, height = 0;
            using var idat = new MemoryStream();
            for (int offset = 8; offset < png.Length;)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
                string type = Encoding.ASCII.GetString(png, offset + 4, 4);
                var data = png.AsSpan(offset + 8, length);
                if (type == "IHDR")
                {
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Unfilter assumes 8-bit RGB without interlacing, so any other header has to
                    // stop the test here.
                    Assert.Equal((8, 2, 0), (data[8], data[9], data[12]));
                }
                else if (type == "IDAT")
                {
                    idat.Write(data);
                }

                // A chunk has 12 bytes around its data: 4 each for length, type and CRC.
                offset += 12 + length;
            }

            // After the writes the position is at the end, where the decompressor would find
            // nothing to read.
            idat.Position = 0;
            using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            zlib.CopyTo(raw);
            return (width, height, Unfilter(raw.ToArray(), width, height));
        }

        /// <summary>
        /// Each raw row is a filter byte followed by stride bytes, so at width 9 row 1 begins at
        /// 28. Predictions read from rgb, already rebuilt, which is why rows and bytes must be
        /// handled in ascending order.
        /// </summary>
        private static byte[] Unfilter(byte[] raw, int width, int height)
        {
            int stride = width * 3;
            var rgb = new byte[stride * height];
            for (int y = 0; y < height; y++)
            {
                byte filter = raw[y * (stride + 1)];
                for (int i = 0; i < stride; i++)
                {
                    int left = i >= 3 ? rgb[y * stride + i - 3] : 0;
                    int up = y > 0 ? rgb[(y - 1) * stride + i] : 0;
                    int upLeft = y > 0 && i >= 3 ? rgb[(y - 1) * stride + i - 3] : 0;
                    int predicted = filter switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        4 => PngWriter.Paeth(left, up, upLeft),
                        _ => 0,
                    };
                    rgb[y * stride + i] = (byte)(raw[y * (stride + 1) + 1 + i] + predicted);
                }
            }

            return rgb;
        }
    }
}
