using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.UI;

/// <summary>One corner of a UI triangle: screen pixels (origin top-left, y down), texture coordinates
/// (0,0 = top-left of the texture) and a colour that multiplies the texture (straight alpha).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// A run of triangles with one texture and one clip rectangle: vertices
/// [<see cref="FirstVertex"/>, <see cref="FirstVertex"/> + <see cref="VertexCount"/>) of the list, three per triangle.
/// </summary>
public readonly record struct UiDrawCommand(Texture? Texture, int FirstVertex, int VertexCount, UiRect? Clip);

/// <summary>
/// What the UI wants drawn this frame, in order, over the 3D view.
/// Contract for the renderer: draw <see cref="Commands"/> in list order with straight-alpha
/// blending (src alpha, one minus src alpha), no depth test and no culling. Each command is a
/// triangle list over <see cref="Vertices"/>; a null texture means plain white (the vertex colour
/// alone); a texture is sampled with its own filter and clamped. <see cref="UiDrawCommand.Clip"/>,
/// when set, is a scissor rectangle in screen pixels (x, y = top-left corner, y down; width, height).
/// Textures are CPU pictures: upload on first sight and again whenever <see cref="Texture.Version"/> moved.
/// </summary>
public sealed class UiDrawList
{
    public List<UiVertex> Vertices { get; } = new();

    public List<UiDrawCommand> Commands { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Commands.Clear();
    }

    /// <summary>Adds triangles, joining them to the previous command when texture and clip match.</summary>
    public void AddTriangles(Texture? texture, UiRect? clip, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length == 0)
        {
            return;
        }

        int first = Vertices.Count;
        foreach (UiVertex v in vertices)
        {
            Vertices.Add(v);
        }

        if (Commands.Count > 0)
        {
            UiDrawCommand last = Commands[^1];
            if (last.Texture == texture && last.Clip == clip && last.FirstVertex + last.VertexCount == first)
            {
                Commands[^1] = last with { VertexCount = last.VertexCount + vertices.Length };
                return;
            }
        }

        Commands.Add(new UiDrawCommand(texture, first, vertices.Length, clip));
    }

    /// <summary>A quad from four screen corners (top-left, top-right, bottom-right, bottom-left) and a texture rectangle.</summary>
    public void AddQuad(Texture? texture, UiRect? clip, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Color color)
        => AddQuad(texture, clip, tl, tr, br, bl, uvMin, uvMax, color, color);

    /// <summary>A quad whose colour runs from <paramref name="top"/> along its top edge to <paramref name="bottom"/> along its bottom edge.</summary>
    public void AddQuad(Texture? texture, UiRect? clip, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uvMin, Vector2 uvMax, Color top, Color bottom)
    {
        Span<UiVertex> v = stackalloc UiVertex[6];
        var a = new UiVertex(tl, uvMin, top);
        var b = new UiVertex(tr, new Vector2(uvMax.X, uvMin.Y), top);
        var c = new UiVertex(br, uvMax, bottom);
        var d = new UiVertex(bl, new Vector2(uvMin.X, uvMax.Y), bottom);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = a;
        v[4] = c;
        v[5] = d;
        AddTriangles(texture, clip, v);
    }
}

/// <summary>Maps a graphic's local rectangle coordinates to screen pixels while the draw list is built.</summary>
public readonly struct UiDrawContext
{
    private readonly Matrix4x4 _localToCanvas;

    internal UiDrawContext(Canvas canvas, Matrix4x4 localToCanvas, UiRect? clip, float alpha)
    {
        Canvas = canvas;
        _localToCanvas = localToCanvas;
        Clip = clip;
        Alpha = alpha;
    }

    /// <summary>
    /// Screen pixels a plain-colour piece must cover before drawing it apart from the picture around it pays: a
    /// draw of its own costs a software renderer about what filling this many pixels from a texture does over
    /// filling them with a colour.
    /// </summary>
    public const float WorthADraw = 100_000f;

    public Canvas Canvas { get; }

    public UiRect? Clip { get; }

    /// <summary>Alpha of the groups above the graphic.</summary>
    public float Alpha { get; }

    public Vector2 ToScreen(Vector2 local) => Canvas.CanvasToScreen(RectTransform.Project(local, _localToCanvas));

    /// <summary>
    /// A picture drawn one texel per screen pixel (text): when the rectangle lands upright on the
    /// screen at about the picture's own size, its corner is moved to a whole pixel and its size
    /// made the picture's, so the text stays sharp; otherwise it is drawn like any other quad.
    /// </summary>
    public void AddPixelPicture(UiDrawList list, Texture texture, UiRect local, Color color)
    {
        Vector2 tl = ToScreen(new Vector2(local.XMin, local.YMax));
        Vector2 tr = ToScreen(new Vector2(local.XMax, local.YMax));
        Vector2 br = ToScreen(new Vector2(local.XMax, local.YMin));
        Vector2 bl = ToScreen(new Vector2(local.XMin, local.YMin));
        bool upright = MathF.Abs(tl.Y - tr.Y) < 0.01f && MathF.Abs(tl.X - bl.X) < 0.01f;
        Vector2 size = br - tl;
        if (upright && MathF.Abs(size.X - texture.Width) < 1.5f && MathF.Abs(size.Y - texture.Height) < 1.5f)
        {
            var corner = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
            var far = corner + new Vector2(texture.Width, texture.Height);
            list.AddQuad(texture, Clip, corner, new Vector2(far.X, corner.Y), far, new Vector2(corner.X, far.Y), Vector2.Zero, Vector2.One, color);
            return;
        }

        list.AddQuad(texture, Clip, tl, tr, br, bl, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>A quad covering a local rectangle.</summary>
    public void AddRect(UiDrawList list, Texture? texture, UiRect local, Vector2 uvMin, Vector2 uvMax, Color color)
        => AddRect(list, texture, local, uvMin, uvMax, color, color);

    /// <summary>A quad covering a local rectangle, shaded from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom edge.</summary>
    public void AddRect(UiDrawList list, Texture? texture, UiRect local, Vector2 uvMin, Vector2 uvMax, Color top, Color bottom)
        => list.AddQuad(
            texture,
            Clip,
            ToScreen(new Vector2(local.XMin, local.YMax)),
            ToScreen(new Vector2(local.XMax, local.YMax)),
            ToScreen(new Vector2(local.XMax, local.YMin)),
            ToScreen(new Vector2(local.XMin, local.YMin)),
            uvMin,
            uvMax,
            top,
            bottom);

    /// <summary>The on-screen lengths of a local rectangle's width and height (after rotation and scale).</summary>
    public Vector2 ScreenSize(UiRect local)
    {
        Vector2 tl = ToScreen(new Vector2(local.XMin, local.YMax));
        return new Vector2(Vector2.Distance(tl, ToScreen(new Vector2(local.XMax, local.YMax))), Vector2.Distance(tl, ToScreen(new Vector2(local.XMin, local.YMin))));
    }
}
