using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Raylib_cs;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Draws the interface's triangles over the 3D picture, in list order, with
/// straight-alpha blending, no depth test, no culling and each command's clip
/// rectangle as a scissor.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _gpu;
    private readonly UiDrawList _list = new();

    public UiRenderer(GpuCache gpu) => _gpu = gpu;

    /// <summary>Triangles drawn last frame.</summary>
    public int Triangles { get; private set; }

    public void Render(GameRuntime runtime)
    {
        Triangles = 0;
        var ui = runtime.GetSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        ui.BuildDrawList(_list);
        if (_list.Commands.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        UiRect? scissor = null;
        var vertices = _list.Vertices;
        foreach (var command in _list.Commands)
        {
            if (command.Clip != scissor)
            {
                if (scissor is not null)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                }

                scissor = command.Clip;
                if (scissor is { } c)
                {
                    var x = (int)MathF.Floor(c.X);
                    var y = (int)MathF.Floor(c.Y);
                    var w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
                    var h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
                }
            }

            var texture = command.Texture is null ? Rlgl.GetTextureIdDefault() : _gpu.Get(command.Texture, clamp: true);
            // Triangles go out as quads whose last corner repeats the third: rlgl starts a
            // draw with its default texture whenever the primitive kind changes, so staying
            // on its default kind (quads) is what keeps the texture bound.
            Rlgl.CheckRenderBatchLimit(command.VertexCount / 3 * 4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            var end = command.FirstVertex + command.VertexCount;
            for (var i = command.FirstVertex; i + 2 < end; i += 3)
            {
                Emit(vertices[i]);
                Emit(vertices[i + 1]);
                Emit(vertices[i + 2]);
                Emit(vertices[i + 2]);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            Triangles += command.VertexCount / 3;
        }

        if (scissor is not null)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Emit(UiVertex v)
    {
        var (r, g, b, a) = v.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }
}
