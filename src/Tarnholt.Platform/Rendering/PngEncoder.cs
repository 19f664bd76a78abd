// A small PNG writer for pictures the game draws in code (its icons).
using System.IO.Compression;

namespace Tarnholt.Platform;

/// <summary>Writes a <see cref="Texture"/> as an 8-bit RGBA PNG, the exact inverse of <see cref="PngDecoder"/>
/// (a texture keeps its first row at the bottom: the picture's top row is its last).</summary>
public static class PngEncoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture picture)
    {
        int w = picture.width, h = picture.height;
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0, o = 0; y < h; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < w; x++)
            {
                var c = picture.pixels[(h - 1 - y) * w + x];
                raw[o++] = c.r; raw[o++] = c.g; raw[o++] = c.b; raw[o++] = c.a;
            }
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        Be32(header, 0, w); Be32(header, 4, h);
        header[8] = 8; header[9] = 6; // 8 bits a channel, RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>A Windows icon file holding each picture as a PNG (sides up to 256).</summary>
    public static byte[] EncodeIco(params Texture[] sizes)
    {
        var pngs = sizes.Select(Encode).ToArray();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length); // reserved, icon, count
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].width > 256 || sizes[i].height > 256) throw new ArgumentException("an icon picture is at most 256 pixels a side");
            w.Write((byte)(sizes[i].width & 0xff)); w.Write((byte)(sizes[i].height & 0xff)); // 256 is written as 0
            w.Write((byte)0); w.Write((byte)0); // no palette
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits a pixel
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return ico.ToArray();
    }

    static void Be32(byte[] d, int i, int v) { d[i] = (byte)(v >> 24); d[i + 1] = (byte)(v >> 16); d[i + 2] = (byte)(v >> 8); d[i + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        Be32(head, 0, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = 0xffffffffu;
        for (int i = 4; i < 8; i++) crc = CrcTable[(crc ^ head[i]) & 0xff] ^ (crc >> 8);
        foreach (var b in body) crc = CrcTable[(crc ^ b) & 0xff] ^ (crc >> 8);
        var tail = new byte[4];
        Be32(tail, 0, (int)~crc);
        s.Write(tail);
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
