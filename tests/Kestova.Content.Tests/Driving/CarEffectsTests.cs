/*
 * Drives a car in a small test scene and checks what it leaves, shows and sounds like: tyre marks,
 * smoke, licence plates, engine and skid loops, and the thud of an impact. The tests share the
 * same pattern: DrivingScene sets up the car and host, Drive and Stop run frames under given
 * controls, and the effect components are then read directly. Effects follow the frames, so a
 * change to the car is followed by at least one frame before its result is read.
 */
using System.Numerics;
using Kestova.Engine.Audio;
using Kestova.Game.Cars;
using Kestova.Game.Core;

namespace Kestova.Content.Tests.Driving;

public class CarEffectsTests
{
    private static CarTireMarks Marks(DrivingScene s) => (CarTireMarks)s.Car.CarComponents.TireEffects!;

    /// <summary>Mark corners left of, right of and along the path of the car (world x and z).</summary>
    private static (float MinX, float MaxX, float MinZ, float MaxZ) Extent(CarTireMarks marks)
    {
        // Vertices at exactly zero are left out, since they would stretch the extent to the
        // object's own origin. Some marks must have been laid before this is called, because Min
        // and Max throw on an empty list.
        var v = marks.Mesh!.Vertices.Where(p => p != Vector3.Zero).Select(p => marks.MarksObject!.Transform.TransformPoint(p)).ToList();
        return (v.Min(p => p.X), v.Max(p => p.X), v.Min(p => p.Z), v.Max(p => p.Z));
    }

    [Fact]
    public void Braking_hard_from_speed_lays_marks_under_the_wheels_pulling_away_and_cruising_do_not()
    {
        using var s = new DrivingScene();
        // The holder is set up before any mark is laid, and the marks object is expected to become
        // its child.
        var holder = new Kestova.Engine.Core.SceneObject("TireMarks") { Layer = Constants.Layers.CarSkidmarks };
        holder.AddComponent<TireMarksHolder>();
        var marks = Marks(s);
        // Pulling away with the pedal down and cruising leave nothing.
        s.Drive(7f, 240);
        Assert.Equal(0, marks.SegmentCount);

        var from = s.Position.Z;
        s.Stop();
        Assert.True(marks.SegmentCount > 10, $"{marks.SegmentCount} strips");
        var (minX, maxX, minZ, maxZ) = Extent(marks);
        // The left wheel's x is negative here and the right side is taken as its mirror image.
        // With a wheel at -0.8, the leftmost corner must lie between -1.1 and -0.5 and the
        // rightmost between 0.5 and 1.1.
        var track = s.Car.CarWheels.FL.Position.X;
        Assert.InRange(minX, track - 0.3f, track + 0.3f);
        Assert.InRange(maxX, -track - 0.3f, -track + 0.3f);
        Assert.True(minZ > from - 3f && maxZ < s.Position.Z + 2f, $"marks from {minZ} to {maxZ}, braking from {from} to {s.Position.Z}");
        Assert.Equal(Constants.Layers.CarSkidmarks, marks.MarksObject!.Layer);
        Assert.Same(holder.Transform, marks.MarksObject.Transform.Parent);

        // Marks stay where they were made as the car drives on, and the switched-off effect lays none.
        var count = marks.SegmentCount;
        s.Car.EnableCar(false);
        Assert.False(marks.Enabled);
        s.Car.EnableCar(true);
        marks.Enabled = false; // as with tyre marks switched off in the settings
        s.Drive(7f, 150);
        s.Stop();
        Assert.Equal(count, marks.SegmentCount);
        // The corners are compared exactly, without tolerance: a second drive and stop must not
        // move or replace a single outer mark.
        Assert.Equal((minX, maxX, minZ, maxZ), Extent(marks));
    }

    [Fact]
    public void A_car_sliding_through_a_tight_turn_smokes_and_the_smoke_clears_after()
    {
        using var s = new DrivingScene();
        var marks = Marks(s);
        s.Drive(7f, 150);
        Assert.Equal(0, marks.PuffCount);
        s.Drive(8f, 60, steer: 1f);
        // Full steering at speed for 60 frames must raise at least 3 puffs, while the straight run
        // before it raised none.
        Assert.InRange(marks.PuffCount, 3, CarTireMarks.MaxPuffs);
        s.Release();
        s.Stop();
        // Standing still for 90 more frames gives the last puffs time to fade.
        s.Host.RunFrames(90);
        Assert.Equal(0, marks.PuffCount);
    }

    [Fact]
    public void The_marks_mesh_stays_bounded_over_many_hard_stops()
    {
        using var s = new DrivingScene(carAt: new Vector3(0, 0, -45));
        var marks = Marks(s);
        var vertices = 0;
        for (var i = 0; i < 9; i++)
        {
            s.Drive(8f, 150);
            s.Stop(60);
            // The largest size over all nine rounds is kept, so growth in between would show even
            // if the mesh shrank again. A mesh not yet built counts as 0.
            vertices = Math.Max(vertices, marks.Mesh?.Vertices.Length ?? 0);
        }
        Assert.Equal(CarTireMarks.MaxSegments, marks.SegmentCount);
        // Each strip takes four vertices, so a full set of strips fixes the size of the mesh.
        Assert.Equal(CarTireMarks.MaxSegments * 4, vertices);
    }

    [Fact]
    public void The_plate_picture_shows_the_plate_text_and_changes_with_it()
    {
        using var s = new DrivingScene(withHub: true);
        var plates = s.Car.GetComponentsInChildren<CarLicensePlate>();
        Assert.Equal(2, plates.Count);
        var back = plates[1];
        s.Car.SetLicensePlates("");
        s.Host.RunFrame();
        var picture = back.Texture!;
        // This ties the second plate found to the back of the car and shows that the material
        // displays the very picture examined below.
        Assert.Same(picture, s.Car.CarParts.PlatesBack!.SceneObject.GetComponentInChildren<Kestova.Engine.Rendering.MeshRenderer>()!.SharedMaterial!.MainTexture);
        var defaultInk = back.InkPixels;
        Assert.True(defaultInk > 200, $"{defaultInk} ink pixels");
        // The pixels are cloned because a redraw may write into the same array, which would then
        // be compared with itself.
        var before = (byte[])picture.Pixels.Clone();
        var version = picture.Version;

        s.Car.SetLicensePlates("WWW 88888");
        s.Host.RunFrame();
        Assert.True(picture.Version > version);
        Assert.NotEqual(before, picture.Pixels);
        Assert.NotEqual(defaultInk, back.InkPixels);
        Assert.True(back.InkPixels > 200);

        // Unchanged text is not drawn again.
        var redraws = back.RedrawCount;
        s.Host.RunFrames(3);
        Assert.Equal(redraws, back.RedrawCount);
    }

    [Fact]
    public void Both_plates_read_upright_and_unmirrored_from_where_they_are_seen()
    {
        using var s = new DrivingScene(withHub: true);
        // An L is uneven both ways, so turning it upside down or mirroring it moves its fullest
        // row or column to the other half.
        s.Car.SetLicensePlates("L");
        s.Host.RunFrame();
        foreach (var label in new[] { s.Car.CarParts.PlatesFront!, s.Car.CarParts.PlatesBack! })
        {
            var quad = label.SceneObject.GetComponentInChildren<Kestova.Engine.Rendering.MeshRenderer>()!;
            // The quad's local Z axis, turned into the world, points at the viewer, so the picture
            // is taken looking along its opposite. The 0.44 x 0.085 area is split into 176 x 34
            // cells, 0.0025 on each side, and a cell is ink when its colour channels sum to less
            // than 1.2.
            var facing = Vector3.Transform(Vector3.UnitZ, quad.Transform.Rotation);
            // The plate's inside, within its dark rim, as someone standing in front of it sees it.
            var ink = SeenPicture.Ink(quad, quad.Transform.Position, -facing, 0.44f, 0.085f, 176, 34, c => c.R + c.G + c.B < 1.2f);
            var rows = Enumerable.Range(0, 34).Select(r => Enumerable.Range(0, 176).Count(c => ink[r, c])).ToArray();
            var columns = Enumerable.Range(0, 176).Select(c => Enumerable.Range(0, 34).Count(r => ink[r, c])).ToArray();
            var inked = rows.Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => x.i).ToList();
            var inkedColumns = columns.Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => x.i).ToList();
            Assert.True(inked.Count > 5 && inkedColumns.Count > 3, label.SceneObject.Name + ": no letter seen");
            // An "L": its foot is the fullest row, low in the letter; its upright the fullest column, on the left.
            var fullestRow = Array.IndexOf(rows, rows.Max());
            var fullestColumn = Array.IndexOf(columns, columns.Max());
            // Rows count downwards and columns rightwards. With ink in rows 6 to 26 the middle is
            // 16, so the foot must lie below row 16.
            Assert.True(fullestRow > (inked[0] + inked[^1]) / 2, $"{label.SceneObject.Name}: the foot of the L is at the top");
            Assert.True(fullestColumn < (inkedColumns[0] + inkedColumns[^1]) / 2, $"{label.SceneObject.Name}: the L is mirrored");
        }
    }

    [Fact]
    public void The_engine_revs_with_speed_the_tyres_squeal_on_a_hard_stop_and_the_car_setup_silences_it()
    {
        using var s = new DrivingScene();
        var sound = (VehicleSound)s.Car.CarComponents.Audio!;
        var idle = sound.Engine!.Pitch;
        Assert.True(sound.Engine.IsPlaying && sound.Skid!.IsPlaying);
        // The skid loop plays from the start at zero volume, so a squeal shows as a rise in volume
        // rather than as a new sound.
        Assert.Equal(0f, sound.Skid.Volume);
        s.Drive(7f, 150);
        Assert.True(sound.Engine.Pitch > idle + 0.5f, $"idle {idle}, at speed {sound.Engine.Pitch}");
        Assert.Equal(0f, sound.Skid.Volume);

        // Only 20 frames of braking, so the squeal is measured while the car is still slowing
        // down; Stop then finishes the job.
        InputManagerBrake(s, 20);
        Assert.True(sound.Skid.Volume > 0.2f, $"squeal {sound.Skid.Volume}");
        s.Stop();

        // The collection is fetched once and read again after each switch, so it must reflect the
        // loops as they come and go.
        var loops = s.Host.Audio.Loops;
        Assert.Equal(2, loops.Count);
        s.Car.PauseCar(true);
        s.Host.RunFrame();
        Assert.Empty(loops);
        s.Car.PauseCar(false);
        s.Host.RunFrame();
        Assert.Equal(2, loops.Count);
        s.Car.EnableCar(false);
        s.Host.RunFrame();
        Assert.Empty(loops);
        s.Car.EnableCar(true);
        s.Host.RunFrame();
        // The clip names are sorted because the loops come in no promised order.
        Assert.Equal(new[] { "car_engine", "car_skid" }, loops.Values.Select(l => l.Clip).Order());
    }

    [Fact]
    public void Hitting_a_wall_thuds()
    {
        using var s = new DrivingScene();
        // The wall is 0.4 deep around z = 16, so the car meets its near face at 15.8.
        DrivingScene.Solid("Wall", new Vector3(0, 1.5f, 16), new Vector3(10, 3, 0.4f), Constants.Layers.Environment);
        s.Host.RunFrame();
        s.Drive(5f, 60 * 6);
        // The pedal stays down for 360 frames, yet pressing on against the wall must not count as
        // further impacts.
        Assert.Single(s.Impacts);
        Assert.Contains("car_impact", s.Host.Audio.Played);
    }

    private static void InputManagerBrake(DrivingScene s, int frames)
    {
        // The accelerator is let go before the brake goes fully on. Both axes stay as set when
        // this returns, so the car is still braking.
        Kestova.Game.CrossPlatformInput.InputManager.SetAxis("Accelerate", 0);
        Kestova.Game.CrossPlatformInput.InputManager.SetAxis("Brake", 1);
        s.Host.RunFrames(frames);
    }
}
