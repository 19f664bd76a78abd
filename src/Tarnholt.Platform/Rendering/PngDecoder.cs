// A small PNG reader for downloaded pictures.
using System.IO.Compression;

namespace Tarnholt.Platform;

/// <summary>Reads a PNG picture into a <see cref="Texture"/>: 8-bit grey, grey with alpha, RGB, RGBA and
/// palette pictures, not interlaced (what the web samples fetch). Anything else is refused with a reason.</summary>
public static class PngDecoder
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>The largest side read: a downloaded picture is a small board's; a larger one (a decompression bomb
    /// of a few kilobytes can claim 4096 x 4096) would cost far more memory than the board is worth.</summary>
    public const int MaxSide = 1024;

    /// <summary>
    /// Returns null with the reason in `why` when the picture is refused; on success `why` is null.
    /// `Read` refuses what it can foresee, and the exception kinds listed here become "the picture
    /// is damaged". Other kinds reach the caller.
    /// </summary>
    public static Texture Decode(byte[] data, out string why)
    {
        why = null;
        try { return Read(data, out why); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException or IOException)
        {
            why = "the picture is damaged";
            return null;
        }
    }

    /// <summary>
    /// Big-endian. A first byte of 128 or more gives a negative int, which is why callers test
    /// lengths and sides for negatives too.
    /// </summary>
    static int Be32(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    static Texture Read(byte[] d, out string why)
    {
        why = null;
        // 33 bytes are the 8-byte signature plus a whole IHDR chunk: 12 bytes of framing around a
        // 13-byte body.
        if (d == null || d.Length < 33 || !d.AsSpan(0, 8).SequenceEqual(Signature)) { why = "not a PNG picture"; return null; }
        int w = 0, h = 0, depth = 0, colour = 0, interlace = 0;
        byte[] palette = null, alpha = null;
        using var idat = new MemoryStream();
        int p = 8;
        while (p + 8 <= d.Length)
        {
            int len = Be32(d, p);
            string type = System.Text.Encoding.ASCII.GetString(d, p + 4, 4);
            // The 12 counts the length, type and CRC fields, four bytes each, that surround the
            // body.
            if (len < 0 || p + 12 + len > d.Length) { why = "the picture is cut short"; return null; }
            int body = p + 8;
            switch (type)
            {
                case "IHDR":
                    w = Be32(d, body); h = Be32(d, body + 4); depth = d[body + 8]; colour = d[body + 9]; interlace = d[body + 12];
                    break;
                case "PLTE": palette = d.AsSpan(body, len).ToArray(); break;
                case "tRNS": alpha = d.AsSpan(body, len).ToArray(); break;
                // The compressed data may be split over several IDAT chunks; joined in file order
                // they form one zlib stream.
                case "IDAT": idat.Write(d, body, len); break;
            }
            p += 12 + len;
            if (type == "IEND") break;
        }
        // Also catches a file with no IHDR, whose sides are still 0. It must precede the buffer
        // sizes below: with both sides capped, `raw` stays near 4 MB at most.
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) { why = $"unusable size {w}x{h}"; return null; }
        if (depth != 8 || interlace != 0) { why = $"{depth}-bit{(interlace != 0 ? " interlaced" : "")} pictures are not read"; return null; }
        // Bytes per pixel, as depth is 8 by now; 0 marks an unknown colour type.
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || (colour == 3 && palette == null)) { why = $"colour type {colour} is not read"; return null; }

        // Writing left the position at the end, so the inflater would read nothing without this.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        var raw = new byte[(stride + 1) * h];
        int got = 0;
        // One `Read` may return fewer bytes than asked, so loop until full or the stream ends.
        while (got < raw.Length) { int n = z.Read(raw, got, raw.Length - got); if (n <= 0) break; got += n; }
        if (got < raw.Length) { why = "the picture is cut short"; return null; }

        var prev = new byte[stride];
        var line = new byte[stride];
        var tex = new Texture(w, h) { name = "downloaded" };
        for (int y = 0; y < h; y++)
        {
            // Each row is a filter byte and then `stride` bytes. For 2 x 2 RGB the stride is 6, so
            // row 1 starts at 7.
            int f = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, already unfiltered; outside the picture they
                // count as 0, hence the zeroed first `prev`.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                // The sum wraps modulo 256: 200 + 100 gives 44.
                line[i] = (byte)(line[i] + add);
            }
            // textures keep their first row at the bottom
            int row = h - 1 - y;
            for (int x = 0; x < w; x++)
            {
                int o = x * channels;
                Color32 px = colour switch
                {
                    0 => new Color32(line[o], line[o], line[o], 255),
                    4 => new Color32(line[o], line[o], line[o], line[o + 1]),
                    2 => new Color32(line[o], line[o + 1], line[o + 2], 255),
                    6 => new Color32(line[o], line[o + 1], line[o + 2], line[o + 3]),
                    _ => PaletteColour(palette, alpha, line[o]),
                };
                tex.Set(x, row, px);
            }
            (prev, line) = (line, prev);
        }
        return tex;
    }

    static Color32 PaletteColour(byte[] pal, byte[] alpha, int i)
    {
        // With a 6-byte palette, index 1 ends at byte 5 and passes; index 2 would need byte 8 and
        // throws.
        if (i * 3 + 2 >= pal.Length) throw new InvalidDataException("palette index");
        // The alpha table may be shorter than the palette; entries past its end are opaque.
        byte a = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
        return new Color32(pal[i * 3], pal[i * 3 + 1], pal[i * 3 + 2], a);
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances 8, 2, 6, and the result 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
