/*
 * Rasterises draw lists into a float RGB buffer three times the output size on each axis, then
 * averages it down to a PNG. The constructor fills the buffer with the background, Draw blends
 * triangles over it in list order, and SavePng reads it without changing it. Draw can therefore
 * run several times before saving, with later triangles covering earlier ones. The PNG is
 * assembled by hand from Chunk, Crc and BigEndian, with the platform's zlib stream doing the
 * compression.
 */
using System.IO.Compression;

namespace Engine.Tests.Animation;

/// <summary>
/// A small software rasteriser for draw lists (triangles only, 3× supersampled) and a PNG writer, so skeletons
/// can be looked at without a window.
/// </summary>
internal sealed class PreviewRaster
{
    private const int Ss = 3;
    private readonly float[] _rgb;
    private readonly int _w, _h;

    public PreviewRaster(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        _w = width * Ss;
        _h = height * Ss;
        _rgb = new float[_w * _h * 3];
        for (int i = 0; i < _w * _h; i++)
        {
            _rgb[i * 3] = background.r; _rgb[i * 3 + 1] = background.g; _rgb[i * 3 + 2] = background.b;
        }
    }

    public int Width { get; }
    public int Height { get; }

    public void Draw(DrawList list)
    {
        var v = list.Vertices;
        // Vertices are taken in threes and one or two left over are ignored. The first vertex's
        // colour fills the whole triangle, so colour gradients are not shown.
        for (int i = 0; i + 2 < v.Length; i += 3)
            Triangle(v[i].position * Ss, v[i + 1].position * Ss, v[i + 2].position * Ss, v[i].color);
    }

    private void Triangle(Vec2 a, Vec2 b, Vec2 c, Color col)
    {
        // Twice the signed area: (0,0), (3,0), (0,3) gives 9. Swapping b and c when it is negative
        // makes all three edge tests non-negative inside, whichever way the triangle was wound.
        float area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f || col.a <= 0f) return;
        if (area < 0) (b, c) = (c, b);
        // The box is clamped to the buffer, so a triangle wholly outside leaves an empty range and
        // nothing is indexed out of bounds.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(_w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(_h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float al = Math.Clamp(col.a, 0f, 1f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vec2(x + 0.5f, y + 0.5f);
                if (Edge(a, b, p) < 0 || Edge(b, c, p) < 0 || Edge(c, a, p) < 0) continue;
                int k = (y * _w + x) * 3;
                _rgb[k] += (col.r - _rgb[k]) * al;
                _rgb[k + 1] += (col.g - _rgb[k + 1]) * al;
                _rgb[k + 2] += (col.b - _rgb[k + 2]) * al;
            }
        }
    }

    private static float Edge(Vec2 a, Vec2 b, Vec2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    public void SavePng(string path)
    {
        var raw = new byte[(Width * 3 + 1) * Height];
        for (int y = 0; y < Height; y++)
        {
            int row = y * (Width * 3 + 1);
            // Each PNG row starts with a filter byte; 0 means the pixel bytes follow unfiltered.
            raw[row] = 0;
            for (int x = 0; x < Width; x++)
            {
                for (int ch = 0; ch < 3; ch++)
                {
                    float sum = 0;
                    for (int sy = 0; sy < Ss; sy++)
                        for (int sx = 0; sx < Ss; sx++)
                            sum += _rgb[((y * Ss + sy) * _w + x * Ss + sx) * 3 + ch];
                    raw[row + 1 + x * 3 + ch] = (byte)Math.Clamp((int)MathF.Round(sum / (Ss * Ss) * 255f), 0, 255);
                }
            }
        }
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)Width); BigEndian(ihdr, 4, (uint)Height);
        // Eight bits per channel, colour type 2 (RGB without alpha).
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The zlib stream must be disposed before ToArray, or its last bytes would be missing;
            // leaveOpen keeps the memory stream usable.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        File.WriteAllBytes(path, ms.ToArray());
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, hence the joined array.
        var td = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) td[i] = (byte)type[i];
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(td));
        s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
