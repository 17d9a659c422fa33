using System.Buffers.Binary;
using System.IO.Compression;
using Pipewright.Engine;
using Pipewright.Engine.Raylib;

namespace Pipewright.Desktop;

/// <summary>
/// Writes a picture as an 8-bit RGBA PNG without the native library, so the icon set is made by the
/// plain program on any machine, window or not. The bytes depend only on the pixels.
/// </summary>
public static class PngFile
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(CapturedImage image)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits a channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + 4 * image.Width];
            for (int y = 0; y < image.Height; y++)
            {
                row[0] = 0; // no filter
                for (int x = 0; x < image.Width; x++)
                {
                    var p = image.At(x, y);
                    row[1 + 4 * x] = p.R; row[2 + 4 * x] = p.G; row[3 + 4 * x] = p.B; row[4 + 4 * x] = p.A;
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Of(typed));
        output.Write(word);
    }



}
