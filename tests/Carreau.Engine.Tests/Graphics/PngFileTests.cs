/*
 * Checks PNG writing by reading the bytes back with a small decoder and comparing pixels with the
 * source image. Decode walks the chunks, inflates the joined IDAT data and undoes the filter of
 * each row. The round-trip test feeds it the images built by Pictures, and the save test feeds it
 * a file read from disk. The decoder assumes 8-bit RGBA without interlacing, which the round-trip
 * test confirms from the header.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Carreau.Engine.Graphics;

namespace Carreau.Engine.Tests.Graphics;

public class PngFileTests
{
    // Reads back the chunks and undoes the row filters, independently of the writer.
    private static (List<(string Type, byte[] Data, uint Crc)> Chunks, Image Image) Decode(byte[] png)
    {
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<(string, byte[], uint)>();
        int at = 8;
        while (at < png.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((type, png[(at + 8)..(at + 8 + length)], BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length))));
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, so an empty
            // chunk still advances by 12.
            at += 12 + length;
        }
        var header = chunks[0].Item2;
        int w = (int)BinaryPrimitives.ReadUInt32BigEndian(header), h = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4));
        // The IDAT chunks together hold one zlib stream, which may be cut anywhere, so their data
        // is joined before inflating.
        using var inflate = new ZLibStream(new MemoryStream(chunks.Where(c => c.Item1 == "IDAT").SelectMany(c => c.Item2).ToArray()), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        var image = new Image(w, h);
        // The row above the first counts as zeros, so the first row needs no special case.
        var prev = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            byte filter = data[y * (stride + 1)];
            // Each row is a filter byte and then its pixels: at width 7 the stride is 28, so row 1
            // has its filter at 29 and its pixels from 30.
            var row = data.AsSpan(y * (stride + 1) + 1, stride).ToArray();
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are one pixel, or four bytes, to the left. The row is restored in
                // place from left to right, so row[i - 4] is already unfiltered.
                int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c,
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                row[i] = (byte)(row[i] + predictor);
            }
            for (int x = 0; x < w; x++)
                image[x, y] = new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            prev = row;
        }
        return (chunks, image);
    }

    public static TheoryData<string, Func<Image>> Pictures() => new()
    {
        { "every channel value", () =>
            {
                var image = new Image(7, 5);
                // The casts wrap too, so red at i = 7 is 259 - 256 = 3. Pixel 0 is (0, 255, 0, 0):
                // colour under zero alpha has to survive.
                for (int i = 0; i < image.Pixels.Length; i++)
                    image.Pixels[i] = new Color32((byte)(i * 37), (byte)(255 - i * 11), (byte)(i * i), (byte)(i * 53));
                return image;
            }
        },
        // Freshly painted, the pixels are still in the painter's premultiplied form: the file must hold them straight.
        { "just painted", () =>
            {
                var image = new Image(24, 16, new Color32(20, 40, 60, 90));
                var painter = new Painter(image);
                painter.FillCircle(12, 8, 7, new Color32(250, 120, 10, 140));
                painter.DrawShadow(new PathBuilder().AddRect(2, 2, 6, 6), Color32.Black, blur: 2);
                return image;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PixelsSurviveARoundTrip(string picture, Func<Image> make)
    {
        var image = make();
        var (chunks, decoded) = Decode(PngFile.Encode(image));
        Assert.True(chunks[0].Type == "IHDR" && chunks[^1].Type == "IEND", $"{picture}: chunks {string.Join(' ', chunks.Select(c => c.Type))}");
        // Bit depth 8, colour type 6 (RGBA), then compression, filter method and interlace, all 0.
        Assert.Equal([8, 6, 0, 0, 0], chunks[0].Data[8..]);
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void SaveCreatesTheFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "carreau-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder level exists yet, so Save has to create both.
            string file = Path.Combine(dir, "sub", "a.png");
            PngFile.Save(new Image(3, 2, Color32.White), file);
            Assert.Equal(new Image(3, 2, Color32.White).Pixels, Decode(File.ReadAllBytes(file)).Image.Pixels);
        }
        finally
        {
            // If Save fails before creating the folder, an unguarded delete would throw and hide
            // the first failure.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
