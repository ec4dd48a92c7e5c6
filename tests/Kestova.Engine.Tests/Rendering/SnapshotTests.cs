/*
 * Checks that a snapshot attempt without a display reports failure through its return value and
 * does not touch the caller's texture.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;

namespace Kestova.Engine.Tests.Rendering;

public class SnapshotTests : EngineTest
{
    [Fact]
    public void Headless_there_is_no_snapshot_and_the_picture_is_left_alone()
    {
        var box = new SceneObject("Box");
        box.AddComponent<MeshRenderer>().Mesh = MeshBuilder.CreateBox(Vector3.One);
        var picture = new Texture(8, 8);
        picture.Fill(Color.Red);
        // Taken after Fill, so a later difference could come only from the snapshot attempt.
        var version = picture.Version;

        Assert.False(Snapshot.IsAvailable);
        Assert.False(Snapshot.TryRender(box, SnapshotView.LookingAt(new Vector3(0, 1, -4), Vector3.Zero), picture));
        Assert.Equal(version, picture.Version);
        Assert.Equal(Color.Red, picture.GetPixel(3, 3));
    }
}
