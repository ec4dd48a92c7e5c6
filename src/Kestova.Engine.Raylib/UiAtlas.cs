using System.Numerics;
using Kestova.Engine.Rendering;
using Raylib_cs;
using TextureFilter = Kestova.Engine.Rendering.TextureFilter;

namespace Kestova.Engine.Raylib;

/// <summary>
/// One large texture holding many small interface pictures side by side, so that runs of different pictures
/// draw as one: a software renderer pays for every change of texture about what it pays for filling a tenth of
/// the screen. Each picture sits in rows on the page with a border of copies of its edge texels all round, so
/// that filtering at its edges reads what clamping its own texture would. A page with smaller copies (mipmaps)
/// places its pictures on a grid of 8 texels with 8 texels of border, so that its first three smaller copies
/// hold each picture's own: a picture drawn smaller than those reach is drawn from its own texture.
/// A page that fills up starts again empty.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    /// <summary>The smaller copies a page with mipmaps keeps exact for its pictures.</summary>
    private const int ExactLevels = 3;

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly int _size;
    private readonly int _maxSide;
    private readonly int _pad;
    private readonly bool _mipmaps;
    private byte[] _scratch = [];
    private int _rowX;
    private int _rowY;
    private int _rowHeight;
    private bool _changed;

    public UiAtlas(int size, int maxSide, bool mipmaps)
    {
        _size = size;
        _maxSide = maxSide;
        _mipmaps = mipmaps;
        _pad = mipmaps ? 1 << ExactLevels : 1;
    }

    public uint Id { get; private set; }

    /// <summary>Whether a picture can go on this page at all (its filter, copies and size).</summary>
    public bool Takes(Texture texture)
        => texture.Filter == TextureFilter.Bilinear && texture.GenerateMipmaps == _mipmaps && texture.Width <= _maxSide && texture.Height <= _maxSide;

    /// <summary>
    /// The smallest screen size, as a share of the picture's own, at which the page shows what the picture's own
    /// texture would: 0 on a page without smaller copies.
    /// </summary>
    public float SmallestScale(Texture texture)
    {
        if (!_mipmaps)
        {
            return 0f;
        }

        // Copy k of a picture matches its own only where its sides halve evenly k times; a copy is chosen from
        // half a step below its size.
        var levels = Math.Min(ExactLevels, Math.Min(System.Numerics.BitOperations.TrailingZeroCount(texture.Width), System.Numerics.BitOperations.TrailingZeroCount(texture.Height)));
        return 1f / MathF.Pow(2f, levels + 0.4f);
    }

    /// <summary>
    /// Puts the picture's present pixels on the page (sending them only when they changed); its place as the scale
    /// and offset of texture coordinates, or false when it does not fit even on an empty page.
    /// </summary>
    public bool Place(Texture texture, out Vector4 place, out bool opaque)
    {
        place = default;
        opaque = false;
        if (!_entries.TryGetValue(texture, out var entry) || entry.Width != texture.Width || entry.Height != texture.Height)
        {
            if (!Allocate(texture.Width, texture.Height, out var x, out var y))
            {
                return false;
            }

            entry = new Entry { X = x, Y = y, Width = texture.Width, Height = texture.Height, Version = int.MinValue };
            _entries[texture] = entry;
        }

        if (entry.Version != texture.Version)
        {
            // Making a page's smaller copies again costs a frame's worth: pictures that keep changing stay apart.
            if (_mipmaps && entry.Sends >= 3)
            {
                return false;
            }

            Send(texture, entry);
        }

        place = new Vector4(entry.Width / (float)_size, entry.Height / (float)_size, entry.X / (float)_size, entry.Y / (float)_size);
        opaque = entry.Opaque;
        return true;
    }

    /// <summary>How many times the page has started again empty (which moves off what was placed before).</summary>
    public int Starts { get; private set; }

    /// <summary>Makes the smaller copies of what changed this frame; call after placing and before drawing.</summary>
    public void Finish()
    {
        if (_changed && _mipmaps && Id != 0)
        {
            int levels;
            Rlgl.GenTextureMipmaps(Id, _size, _size, PixelFormat.UncompressedR8G8B8A8, &levels);
        }

        _changed = false;
    }

    public void Dispose()
    {
        if (Id != 0)
        {
            Rlgl.UnloadTexture(Id);
            Id = 0;
        }

        _entries.Clear();
    }

    private bool Allocate(int width, int height, out int x, out int y)
    {
        var w = Align(width + (2 * _pad));
        var h = Align(height + (2 * _pad));
        x = y = 0;
        if (w > _size || h > _size)
        {
            return false;
        }

        if (_rowX + w > _size)
        {
            _rowY += _rowHeight;
            _rowX = 0;
            _rowHeight = 0;
        }

        if (_rowY + h > _size)
        {
            // Full: start again; what is drawn from here on is placed anew.
            _entries.Clear();
            _rowX = _rowY = _rowHeight = 0;
            Starts++;
        }

        x = _rowX + _pad;
        y = _rowY + _pad;
        _rowX += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    private int Align(int n) => _mipmaps ? (n + _pad - 1) / _pad * _pad : n;

    private void Send(Texture texture, Entry entry)
    {
        if (Id == 0)
        {
            Id = Rlgl.LoadTexture(null, _size, _size, PixelFormat.UncompressedR8G8B8A8, 1);
            if (_mipmaps)
            {
                int levels;
                Rlgl.GenTextureMipmaps(Id, _size, _size, PixelFormat.UncompressedR8G8B8A8, &levels);
            }

            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, _mipmaps ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        }

        // The picture with its border of edge copies, in one block.
        var pixels = texture.Pixels;
        int w = entry.Width, h = entry.Height, p = _pad;
        int bw = w + (2 * p), bh = h + (2 * p);
        if (_scratch.Length < bw * bh * 4)
        {
            _scratch = new byte[bw * bh * 4];
        }

        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_scratch.AsSpan(0, bw * bh * 4));
        for (var by = 0; by < bh; by++)
        {
            var row = src.Slice(Math.Clamp(by - p, 0, h - 1) * w, w);
            var line = dst.Slice(by * bw, bw);
            line[..p].Fill(row[0]);
            row.CopyTo(line.Slice(p, w));
            line[(p + w)..].Fill(row[w - 1]);
        }

        fixed (byte* block = _scratch)
        {
            Rlgl.UpdateTexture(Id, entry.X - p, entry.Y - p, bw, bh, PixelFormat.UncompressedR8G8B8A8, block);
        }

        entry.Version = texture.Version;
        entry.Sends++;
        entry.Opaque = GpuCache.AllOpaque(pixels);
        _changed = true;
    }

    private sealed class Entry
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int Version;
        public bool Opaque;
        public int Sends;
    }
}
