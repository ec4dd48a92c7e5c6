/*
 * Checks the geometry that MeshBuilder produces for several closed shapes. Make turns a shape name
 * into a mesh, and the theory walks its index list three at a time to compare each triangle's
 * winding with the outward direction and the stored normal. A separate test checks the vertical
 * texture coordinate on a box's sides.
 */
using System.Numerics;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Tests;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "placed box" };

    /// <summary>
    /// The discard arm builds the "placed box", which is rotated and unevenly scaled to exercise
    /// transformed normals.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.CreateBox(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.CreateCylinder(0.5f, 2f, 12),
        "cone" => new MeshBuilder().Cylinder(1f, 2f, 10, Color.White, topRadius: 0.2f).Build(),
        "sphere" => MeshBuilder.CreateSphere(1f, 16),
        _ => new MeshBuilder().Box(Vector3.One, Color.White, MeshBuilder.Place(Vector3.Zero, new Vector3(20, 35, 10), new Vector3(2, 1, 1))).Build(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleOfAClosedShapeFacesOutwardsAndAgreesWithItsNormals(string shape)
    {
        var mesh = Make(shape);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The squared length is tested, so this skips triangles whose cross product is shorter
            // than about 1e-6; they have no usable direction.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the poles of a sphere
            }

            var centroid = (a + b + c) / 3;
            // The centroid serves as the outward direction, which holds for convex shapes with the
            // origin inside.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0, $"{shape}: triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void ABoxSidePictureStandsUpright()
    {
        var mesh = MeshBuilder.CreateBox(new Vector3(2, 1, 3));
        // On every side face the picture's v grows downwards (v = 0 is the picture's top row).
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            if (MathF.Abs(mesh.Normals[i].Y) > 0.5f)
            {
                continue;
            }

            // The box is centred on the origin, so its vertices lie at y = 0.5 or -0.5 and the
            // sign tells top from bottom.
            var top = mesh.Vertices[i].Y > 0;
            Assert.Equal(top ? 0f : 1f, mesh.Uvs[i].Y);
        }
    }
}
