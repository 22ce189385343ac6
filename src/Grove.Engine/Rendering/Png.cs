using System.Buffers.Binary;
using System.IO.Hashing;
using StbImageSharp;
using StbImageWriteSharp;

namespace Grove.Engine;

/// <summary>
/// PNG for pictures through the stb ports: writes 8-bit RGB; reads any PNG they understand as RGB.
/// The reader does not check chunk checksums, so they are checked here first: a damaged screenshot
/// or snapshot is refused rather than shown half right. Failures are InvalidDataException.
/// </summary>
internal static class Png
{
    // Larger headers are refused rather than trusted with a huge allocation.
    private const long MaxPixels = 1L << 26;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Picture picture)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(picture.Pixels, picture.Width, picture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    public static Picture Decode(ReadOnlySpan<byte> data)
    {
        CheckChunks(data);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), StbImageSharp.ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Cannot read the PNG: {e.Message}", e);
        }

        if (image?.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException("Cannot read the PNG: no image data.");
        }

        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>Signature, a first IHDR of sane size, every chunk whole with a matching CRC, and an IEND.</summary>
    private static void CheckChunks(ReadOnlySpan<byte> data)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file: the signature is missing.");
        }

        int offset = Signature.Length;
        bool first = true;
        while (true)
        {
            if (data.Length - offset < 12)
            {
                throw new InvalidDataException("The PNG ends before its IEND chunk.");
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
            if (length > data.Length - offset - 12)
            {
                throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            }

            ReadOnlySpan<byte> typeAndData = data.Slice(offset + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(offset + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndData) != stored)
            {
                throw new InvalidDataException($"The PNG chunk {ChunkType(typeAndData)} is damaged (CRC mismatch).");
            }

            string type = ChunkType(typeAndData);
            if (first)
            {
                CheckHeader(type, typeAndData[4..]);
                first = false;
            }

            if (type == "IEND")
            {
                return;
            }

            offset += 12 + (int)length;
        }
    }

    private static void CheckHeader(string type, ReadOnlySpan<byte> header)
    {
        if (type != "IHDR" || header.Length != 13)
        {
            throw new InvalidDataException("The PNG does not start with its IHDR chunk.");
        }

        long width = BinaryPrimitives.ReadUInt32BigEndian(header);
        long height = BinaryPrimitives.ReadUInt32BigEndian(header[4..]);
        if (width == 0 || height == 0 || width * height > MaxPixels)
        {
            throw new InvalidDataException($"The PNG's size {width} × {height} is out of range.");
        }
    }

    private static string ChunkType(ReadOnlySpan<byte> typeAndData) => System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
}
