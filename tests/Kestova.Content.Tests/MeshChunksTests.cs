/*
 * Checks that MeshChunks.Split cuts a long surface into cell-sized pieces without losing, doubling
 * or altering a triangle, and leaves a small one alone. Triangles turns a mesh into text lines, so
 * that meshes with different index numbering can be compared.
 */
using System.Numerics;
using Kestova.Content.Scenes.Stages;
using Kestova.Engine.Rendering;

namespace Kestova.Content.Tests;

public class MeshChunksTests
{
    /// <summary>Each triangle as its corners, normals and colour in order, written out so that lists of them compare.</summary>
    private static IEnumerable<string> Triangles(Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Indices[i], m.Indices[i + 1], m.Indices[i + 2]);
            // The colour is read from the first corner only, so a change at the other two would go
            // unnoticed.
            yield return $"{m.Vertices[a]} {m.Vertices[b]} {m.Vertices[c]} {m.Normals[a]} {m.Normals[b]} {m.Normals[c]} {m.Colors[a]}";
        }
    }

    [Fact]
    public void A_surface_cut_into_cells_draws_the_same_triangles_in_pieces_no_wider_than_a_cell()
    {
        // A row of boxes 150 m long, as window sills along a street would be.
        var b = new MeshBuilder();
        // 75 boxes, each with its own shade, so a triangle that took its colour from another box
        // shows up in the comparison.
        for (var x = 1; x < 150; x += 2)
        {
            b.Box(new Vector3(1f, 0.2f, 0.3f), new Color(x / 150f, 0.5f, 0.5f), Matrix4x4.CreateTranslation(x, 3f, 10f));
        }

        var whole = b.Build("Sills");
        var pieces = MeshChunks.Split(whole, cell: 48f, minTriangles: 100);

        // The row is 149 m long; three cells of 48 m cover 144 m, so a fourth is needed.
        Assert.Equal(4, pieces.Count);
        // Sorted because splitting may reorder the triangles; duplicates stay in the lists, so a
        // doubled one is caught.
        Assert.Equal(Triangles(whole).Order(StringComparer.Ordinal).ToList(), pieces.SelectMany(Triangles).Order(StringComparer.Ordinal).ToList());
        // The extra metre is one box's width, for triangles that reach over a cell's edge.
        Assert.All(pieces, p => Assert.True(p.Bounds.Max.X - p.Bounds.Min.X < 48f + 1f, $"a piece spans {p.Bounds.Min.X}..{p.Bounds.Max.X}"));
        Assert.All(pieces, p => Assert.Equal("Sills", p.Name));
    }

    [Fact]
    public void A_small_surface_stays_whole()
    {
        var mesh = new MeshBuilder().Box(Vector3.One, Color.White).Box(Vector3.One, Color.White, Matrix4x4.CreateTranslation(200f, 0f, 0f)).Build();
        // Same requires the very mesh passed in, not an equal copy, even with its boxes 200 m
        // apart.
        Assert.Same(mesh, Assert.Single(MeshChunks.Split(mesh)));
    }
}
