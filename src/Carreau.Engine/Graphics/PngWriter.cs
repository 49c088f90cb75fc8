/*
 * Serialises an image to PNG bytes: a fixed signature, then one IHDR, one IDAT and one IEND chunk,
 * in that order. Encode and Save both go through Write, which takes the pixel data from
 * CompressedRows and frames each piece with WriteChunk. The compressed pixels are gathered in
 * memory first, because a chunk's length precedes its data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Carreau.Engine.Graphics;

/// <summary>Writes an <see cref="Image"/> as a PNG file: 8-bit RGBA, every row filtered with the Paeth predictor.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Image image)
    {
        using var output = new MemoryStream();
        Write(image, output);
        return output.ToArray();
    }

    /// <summary>Writes the file, creating its folder when needed.</summary>
    public static void Save(Image image, string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(image));
    }

    public static void Write(Image image, Stream output)
    {
        output.Write(Signature);
        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)image.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressedRows(image));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] CompressedRows(Image image)
    {
        byte[] rgba = image.ToRgbaBytes();
        int stride = image.Width * 4;
        using var compressed = new MemoryStream();
        // Disposing the zlib stream flushes its final block and checksum, so this scope must end
        // before compressed is read.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 4; // Paeth
            for (int y = 0; y < image.Height; y++)
            {
                int at = y * stride;
                for (int i = 0; i < stride; i++)
                {
                    // Four bytes back is the same channel of the previous pixel; neighbours
                    // outside the image count as 0.
                    int left = i >= 4 ? rgba[at + i - 4] : 0;
                    int up = y > 0 ? rgba[at - stride + i] : 0;
                    int upLeft = y > 0 && i >= 4 ? rgba[at - stride + i - 4] : 0;
                    // The cast wraps modulo 256, which the decoder undoes: 3 - 250 = -247 is
                    // stored as 9.
                    row[i + 1] = (byte)(rgba[at + i] - Paeth(left, up, upLeft));
                }
                zlib.Write(row);
            }
        }
        return compressed.ToArray();
    }

    /// <summary>
    /// Ties must resolve in the order a, b, c, as decoders do. For a=10, b=20, c=12, p is 18 and
    /// the distances are 8, 2 and 6, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The CRC covers type and data but not the length; the inner call's result carries on into
        // the data.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Takes and returns the raw register, leaving the initial and final inversion to the caller so
    /// calls can be chained.
    /// </summary>
    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
