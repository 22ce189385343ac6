using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Grove.Engine;

/// <summary>
/// PNG for pictures: writes 8-bit RGB with one IDAT chunk; reads non-interlaced 8-bit grey, RGB and
/// RGBA (alpha dropped) with any row filters. Anything else fails with an InvalidDataException.
/// </summary>
internal static class Png
{
    private const byte ColorTypeGray = 0;
    private const byte ColorTypeRgb = 2;
    private const byte ColorTypeRgba = 6;

    // Larger headers are refused rather than trusted with a huge allocation.
    private const long MaxPixels = 1L << 26;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Picture picture)
    {
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], picture.Height);
        header[8] = 8;
        header[9] = ColorTypeRgb;
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressRows(picture));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] CompressRows(Picture picture)
    {
        int stride = picture.Width * 3;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < picture.Height; y++)
            {
                zlib.WriteByte(0);
                zlib.Write(picture.Pixels, y * stride, stride);
            }
        }

        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(data);

        uint crc = Crc32Update(0xFFFFFFFFu, typeBytes);
        crc = Crc32Update(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    public static Picture Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file: the signature is missing.");
        }

        Header? header = null;
        using var imageData = new MemoryStream();
        int position = Signature.Length;
        bool ended = false;
        while (!ended)
        {
            if (data.Length - position < 12)
            {
                throw new InvalidDataException("PNG file is truncated: it ends before the IEND chunk.");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[position..]);
            if (length > (uint)(data.Length - position - 12))
            {
                throw new InvalidDataException("PNG file is truncated inside a chunk.");
            }

            ReadOnlySpan<byte> typeAndData = data.Slice(position + 4, 4 + (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(position + 8 + (int)length)..]);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32(typeAndData) != storedCrc)
            {
                throw new InvalidDataException($"PNG chunk {type} is corrupt: its CRC does not match.");
            }

            ReadOnlySpan<byte> chunk = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    header = ReadHeader(chunk, header is not null);
                    break;
                case "IDAT":
                    if (header is null)
                    {
                        throw new InvalidDataException("PNG image data comes before the IHDR chunk.");
                    }

                    imageData.Write(chunk);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    RejectUnknownCritical(type);
                    break;
            }

            position += 12 + (int)length;
        }

        if (header is null)
        {
            throw new InvalidDataException("PNG file has no IHDR chunk.");
        }

        imageData.Position = 0;
        return ToPicture(header.Value, Inflate(imageData, header.Value));
    }

    private static Header ReadHeader(ReadOnlySpan<byte> chunk, bool seenBefore)
    {
        if (seenBefore || chunk.Length != 13)
        {
            throw new InvalidDataException("PNG IHDR chunk is malformed.");
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(chunk);
        int height = BinaryPrimitives.ReadInt32BigEndian(chunk[4..]);
        byte bitDepth = chunk[8], colorType = chunk[9], interlace = chunk[12];
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"PNG size {width} × {height} is invalid.");
        }

        if ((long)width * height > MaxPixels)
        {
            throw new InvalidDataException($"PNG size {width} × {height} is larger than the {MaxPixels} pixels accepted.");
        }

        if (bitDepth != 8 || colorType is not (ColorTypeGray or ColorTypeRgb or ColorTypeRgba))
        {
            throw new InvalidDataException($"PNG colour type {colorType} at {bitDepth} bits is not supported; only 8-bit grey, RGB and RGBA are.");
        }

        if (chunk[10] != 0 || chunk[11] != 0)
        {
            throw new InvalidDataException("PNG uses an unknown compression or filter method.");
        }

        if (interlace != 0)
        {
            throw new InvalidDataException("Interlaced PNG is not supported.");
        }

        int channels = colorType switch
        {
            ColorTypeGray => 1,
            ColorTypeRgb => 3,
            _ => 4,
        };
        return new Header(width, height, channels);
    }

    private static void RejectUnknownCritical(string type)
    {
        // An upper-case first letter marks a chunk the image cannot be read without; a palette is
        // only a suggestion for the colour types read here.
        if (char.IsAsciiLetterUpper(type[0]) && type != "PLTE")
        {
            throw new InvalidDataException($"PNG chunk {type} is not supported.");
        }
    }

    private static byte[] Inflate(Stream compressed, Header header)
    {
        int stride = header.Width * header.Channels;
        var raw = new byte[(long)(stride + 1) * header.Height];
        int read;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            read = zlib.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException error)
        {
            throw new InvalidDataException($"PNG image data is not valid zlib data: {error.Message}", error);
        }

        if (read < raw.Length)
        {
            throw new InvalidDataException($"PNG image data ends early: {read} of {raw.Length} bytes.");
        }

        Unfilter(raw, stride, header.Height, header.Channels);
        return raw;
    }

    private static void Unfilter(byte[] raw, int stride, int height, int bytesPerPixel)
    {
        for (int y = 0; y < height; y++)
        {
            int start = y * (stride + 1);
            Span<byte> row = raw.AsSpan(start + 1, stride);
            ReadOnlySpan<byte> above = y == 0 ? default : raw.AsSpan(start - stride, stride);
            switch (raw[start])
            {
                case 0:
                    break;
                case 1:
                    for (int i = bytesPerPixel; i < stride; i++)
                    {
                        row[i] += row[i - bytesPerPixel];
                    }

                    break;
                case 2:
                    for (int i = 0; i < above.Length; i++)
                    {
                        row[i] += above[i];
                    }

                    break;
                case 3:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                        int up = y > 0 ? above[i] : 0;
                        row[i] += (byte)((left + up) >> 1);
                    }

                    break;
                case 4:
                    for (int i = 0; i < stride; i++)
                    {
                        int left = i >= bytesPerPixel ? row[i - bytesPerPixel] : 0;
                        int up = y > 0 ? above[i] : 0;
                        int upLeft = y > 0 && i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                        row[i] += Paeth(left, up, upLeft);
                    }

                    break;
                default:
                    throw new InvalidDataException($"PNG row {y} uses unknown filter type {raw[start]}.");
            }
        }
    }

    private static byte Paeth(int left, int up, int upLeft)
    {
        int estimate = left + up - upLeft;
        int toLeft = Math.Abs(estimate - left);
        int toUp = Math.Abs(estimate - up);
        int toUpLeft = Math.Abs(estimate - upLeft);
        if (toLeft <= toUp && toLeft <= toUpLeft)
        {
            return (byte)left;
        }

        return toUp <= toUpLeft ? (byte)up : (byte)upLeft;
    }

    private static Picture ToPicture(Header header, byte[] raw)
    {
        var picture = new Picture(header.Width, header.Height);
        byte[] pixels = picture.Pixels;
        int stride = header.Width * header.Channels;
        int target = 0;
        for (int y = 0; y < header.Height; y++)
        {
            int source = y * (stride + 1) + 1;
            for (int x = 0; x < header.Width; x++, source += header.Channels)
            {
                bool gray = header.Channels == 1;
                pixels[target++] = raw[source];
                pixels[target++] = gray ? raw[source] : raw[source + 1];
                pixels[target++] = gray ? raw[source] : raw[source + 2];
            }
        }

        return picture;
    }

    /// <summary>The CRC-32 of ISO 3309 that PNG chunks carry.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes) => Crc32Update(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    private static uint Crc32Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        uint[] table = CrcTable;
        foreach (byte value in bytes)
        {
            crc = table[(crc ^ value) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private readonly record struct Header(int Width, int Height, int Channels);
}
