using System.Buffers.Binary;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Reads a PNG's chunk structure before raylib decodes it: the signature, every chunk within the
/// file and matching its checksum, a header of a size and kind the decoder takes, image data, and the
/// end chunk. A cut or damaged picture is refused with the reason instead of being handed on, and a
/// header claiming a huge picture never makes the decoder ask for gigabytes.
/// </summary>
public static class PngFileCheck
{
    /// <summary>The widest and tallest picture the window loads; textures past this do not fit a GPU anyway.</summary>
    public const int MaxSide = 16384;

    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when the picture can be handed to raylib, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) return "not a PNG picture";
        int at = 8;
        bool header = false, data = false;
        while (true)
        {
            if (at + 12 > png.Length) return "the file ends before its last chunk";
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at, 4));
            if (at + 12 + length > png.Length) return "a chunk runs past the end of the file";
            var typeAndData = png.Slice(at + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32.Of(typeAndData) != BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at + 8 + (int)length, 4)))
                return $"chunk '{type}' is damaged (its checksum does not match)";
            var body = typeAndData[4..];
            if (!header)
            {
                if (type != "IHDR" || body.Length != 13) return "the file does not start with a picture header";
                uint width = BinaryPrimitives.ReadUInt32BigEndian(body), height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                if (width == 0 || height == 0 || width > MaxSide || height > MaxSide) return $"a picture of {width} x {height} pixels is not loaded (at most {MaxSide} a side)";
                int depth = body[8], colour = body[9];
                bool known = colour switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                if (!known || body[10] != 0 || body[11] != 0 || body[12] > 1) return "its header names a kind of picture that is not read";
                header = true;
            }
            else if (type == "IDAT") data = true;
            else if (type == "IEND") return data ? null : "the picture has no image data";
            at += 12 + (int)length;
        }
    }
}
