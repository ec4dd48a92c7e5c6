/*
 * Checks the player's car through its setup component: plates, rims, tail lights, paint, upgrades,
 * pausing and resetting, and how the input adapter and the parking place respond to it. A test
 * that needs a car builds a DrivingScene with a hub, changes the car directly or sets virtual
 * axes, runs frames on the headless host, and then reads materials, controller values or the
 * scene's counters. Frames have to run between setting an axis and reading its effect, because the
 * adapter picks the axes up during a frame.
 */
using System.Numerics;
using Kestova.Engine.Physics;
using Kestova.Engine.Rendering;
using Kestova.Engine.Text;
using Kestova.Game.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Profile;
using Kestova.Game.Stages;

namespace Kestova.Content.Tests.Driving;

public class CarSetupTests
{
    /// <summary>
    /// An empty string asks for the built-in plate text, which goes to both plates. Typed text
    /// takes another path: its tags must stay letters, so typing markup can't colour a plate or
    /// place a sprite.
    /// </summary>
    [Fact]
    public void Plates_show_the_default_text_when_empty_and_typed_markup_as_plain_letters()
    {
        using var s = new DrivingScene(withHub: true);
        var parts = s.Car.CarParts;
        s.Car.SetLicensePlates("");
        Assert.Equal("<i>KSTV<color=#dd0000>16</color></i>", parts.PlatesFront!.Text);
        Assert.Equal(parts.PlatesFront.Text, parts.PlatesBack!.Text);

        const string typed = "<color=#ff0000>AB</color><sprite name=cur1>";
        s.Car.SetLicensePlates(typed);
        // A colour tag or sprite that survived would come out of the parser as an item of another
        // kind than Text. The stored text may hold zero-width spaces; without them the pieces must
        // join up to exactly what was typed.
        var items = RichText.Parse(parts.PlatesBack.Text);
        Assert.All(items, i => Assert.Equal(RichItemKind.Text, i.Kind));
        Assert.Equal(typed, string.Concat(items.Select(i => i.Value)).Replace("\u200B", ""));
    }

    /// <summary>
    /// The id is padded to two digits but never cut: 7 becomes 07, while 123 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, "CarRims/07_Rim", "CarRims/Textures/07_Tex_Wheels_D")]
    [InlineData(123, "CarRims/123_Rim", "CarRims/Textures/123_Tex_Wheels_D")]
    public void Rim_paths_carry_the_id_with_at_least_two_digits(int id, string mesh, string texture)
    {
        Assert.Equal((mesh, texture), Kestova.Game.Cars.CarSetup.RimPaths(id));
    }

    [Fact]
    public void Rims_are_scaled_to_the_wheel_and_mirrored_on_the_left()
    {
        using var s = new DrivingScene(withHub: true);
        s.Car.SetRim(7);
        var fl = s.Car.CarParts.Wheel_FL!;
        var fr = s.Car.CarParts.Wheel_FR!;
        var wheel = s.Car.CarWheels.FL;
        var mesh = fl.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal("07_Rim", mesh.Name);
        var (min, max) = mesh.Bounds;
        // The rim mesh is stretched to the wheel: a radius of 0.3 and a mesh 0.5 high give a Y
        // scale of 2 * 0.3 / 0.5 = 1.2. X does the same with the width, and its minus sign turns
        // the left rim into a mirror image.
        Assert.Equal(-wheel.Width / (max.X - min.X), fl.Transform.LocalScale.X, 4);
        Assert.Equal(2 * wheel.Radius / (max.Y - min.Y), fl.Transform.LocalScale.Y, 4);
        Assert.True(fr.Transform.LocalScale.X > 0);
    }

    [Fact]
    public void Tail_lights_pick_their_tile_and_flares_follow_braking_unless_blocked()
    {
        using var s = new DrivingScene(withHub: true);
        var car = s.Car;
        var tiles = car.CarTaillights;
        // Blocking affects the flares alone: the tail light material still moves to the brake
        // tile. The arguments are braking and reversing, and each of their four combinations has
        // its own tile.
        car.BlockFlares = true;
        car.SetTaillights(true, false);
        Assert.Equal(tiles.Brakes, car.TailMaterial!.MainTextureOffset);
        Assert.False(car.CarParts.FlaresBrake!.ActiveSelf);
        car.BlockFlares = false;
        car.SetTaillights(true, true);
        Assert.Equal(tiles.ReverseBrakes, car.TailMaterial.MainTextureOffset);
        Assert.True(car.CarParts.FlaresBrake.ActiveSelf);
        car.SetTaillights(false, true);
        Assert.Equal(tiles.Reverse, car.TailMaterial.MainTextureOffset);
        car.SetTaillights(false, false);
        Assert.Equal(tiles.Normal, car.TailMaterial.MainTextureOffset);
        car.SetTaillightsStrength(1f);
        Assert.All(car.BrakeFlares, f => Assert.Equal(0.2f, f.Brightness, 4));
    }

    [Fact]
    public void The_input_adapter_sets_the_tail_lights_from_the_pedal_and_the_shifter()
    {
        using var s = new DrivingScene(withHub: true);
        var tiles = s.Car.CarTaillights;
        InputManager.SetAxis("Shift", 0); // counts as drive
        InputManager.SetAxis("Brake", 0.5f);
        s.Host.RunFrames(2);
        Assert.Equal(tiles.Brakes, s.Car.TailMaterial!.MainTextureOffset);
        InputManager.SetAxis("Brake", 0);
        InputManager.SetAxis("Shift", -1);
        s.Host.RunFrames(2);
        Assert.Equal(tiles.Reverse, s.Car.TailMaterial.MainTextureOffset);
        Assert.Equal(0.5f, s.Car.CarComponents.Rigidbody!.Drag); // no pedal: the car rolls out
        // The axis stays positive in reverse; the gear of -1 turns it into a negative throttle.
        // Even this light press ends the roll-out drag.
        InputManager.SetAxis("Accelerate", 0.2f);
        s.Host.RunFrames(1);
        Assert.Equal(0f, s.Car.CarComponents.Rigidbody.Drag);
        Assert.True(s.Car.CarComponents.Controller!.Throttle < 0, "reverse gear drives backwards with the accelerator");
    }

    [Fact]
    public void A_paused_car_keeps_its_distance_and_resumes_its_motion()
    {
        using var s = new DrivingScene(withHub: true);
        s.Drive(4f, 120);
        var speed = s.Speed;
        var distance = s.Car.DistanceDriven;
        Assert.True(distance > 2f);
        s.Car.PauseCar(true);
        s.Host.RunFrames(60);
        Assert.Equal(distance, s.Car.DistanceDriven);
        s.Car.PauseCar(false);
        // Resuming restores the speed from before the pause, and the band of 0.3 m/s leaves room
        // for what one frame changes.
        s.Host.RunFrame();
        Assert.InRange(s.Speed, speed - 0.3f, speed + 0.3f);
        s.Car.PauseCar(true);
        s.Car.PauseCar(false, resetRigidbody: true);
        s.Host.RunFrame();
        Assert.InRange(s.Speed, -0.3f, 0.3f);
    }

    [Fact]
    public void Driving_up_a_ramp_counts_only_the_horizontal_distance()
    {
        using var s = new DrivingScene(withHub: true);
        // The block is centred below ground level and tilted by 8 degrees, so its near end is
        // buried and the car meets a slope, not a step.
        DrivingScene.Solid("Ramp", new Vector3(0, -0.4f, 14), new Vector3(6, 1, 14), Constants.Layers.Roads, pitch: -8f);
        s.Host.RunFrame();
        s.Car.ResetCarDistance();
        var start = s.Position;
        s.Drive(3f, 60 * 6);
        var end = s.Position;
        Assert.True(end.Y > start.Y + 0.3f, "the car climbed");
        var flat = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
        Assert.InRange(s.Car.DistanceDriven, flat * 0.98f, flat * 1.02f);
    }

    [Fact]
    public void Upgrades_write_the_bought_levels_and_looks_follow_the_owned_car()
    {
        using var s = new DrivingScene(carId: 3, withHub: true, prepare: hub =>
        {
            // The constructor calls prepare before it builds the car, so the profile already owns
            // car 3 by then. The four levels differ, which exposes a value taken at the wrong
            // level.
            var owned = new CfgUnlockedCar(hub.Cars.GetCarSetup(3)!)
            {
                SelectedUpgradeSpeed = 2, SelectedUpgradeAcceleration = 1, SelectedUpgradeBrakes = 3, SelectedUpgradeTurning = 0,
                SelectedColorId = hub.Cars.CarColors[^1].Id,
            };
            hub.Profile.Cars.Add(owned);
        });
        var hub = s.Hub!;
        var cs = hub.Cars.GetCarSetup(3)!;
        var vehicle = s.Car.CarComponents.Controller!;
        s.Car.ApplyUpgrades(cs, null); // no record: nothing changes
        Assert.Equal(cs.UpgradeSpeed[0].Value, vehicle.MaxForwardSpeed);
        s.Car.ApplyUpgrades(cs, hub.Profile.GetCar(3));
        // A selected level is an index into that upgrade's list, and one entry can feed two
        // controller values: speed level 2 gives the forward limit from Value and the reverse
        // limit from Value2.
        Assert.Equal(cs.UpgradeSpeed[2].Value, vehicle.MaxForwardSpeed);
        Assert.Equal(cs.UpgradeSpeed[2].Value2, vehicle.MaxReverseSpeed);
        Assert.Equal(cs.UpgradeAcceleration[1].Value, vehicle.MaxDriveForce);
        Assert.Equal(cs.UpgradeAcceleration[1].Value2, vehicle.DriveForceAtGripLimit);
        Assert.Equal(cs.UpgradeBrakes[3].Value, vehicle.MaxBrakeForce);
        Assert.Equal(cs.UpgradeBrakes[3].Value2, vehicle.BrakeForceAtGripLimit);
        Assert.Equal(cs.UpgradeTurning[0].Value, vehicle.MaxSteerAngle);

        // The material is fetched once and read after each change, so the paint has to be written
        // into this same instance. SetBodyColor leaves the owned record alone, which lets
        // ResetBodyColor go back to the owned colour.
        var body = s.Car.CarParts.Body!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(hub.Cars.CarColors[^1].TweakGarage.Main, body.MainColor);
        s.Car.SetBodyColor(hub.Cars.CarColors[0].Id);
        Assert.Equal(hub.Cars.CarColors[0].TweakGarage.Main, body.MainColor);
        s.Car.ResetBodyColor();
        Assert.Equal(hub.Cars.CarColors[^1].TweakGarage.Main, body.MainColor);
    }

    [Fact]
    public void A_car_switched_off_or_reset_stands_on_its_wheels_and_enabling_holds_it_until_the_accelerator()
    {
        using var s = new DrivingScene(withHub: true);
        var c = s.Car.CarComponents;
        var height = s.Position.Y;

        s.Car.EnableCar(false);
        s.Host.RunFrames(90);
        Assert.False(c.Input!.Enabled || c.Controller!.Enabled || c.AudioHolder!.ActiveSelf);
        Assert.InRange(s.Position.Y, height - 0.01f, height + 0.01f);

        s.Car.EnableCar(true);
        s.Host.RunFrame();
        Assert.True(c.Input.Enabled && c.Controller.Enabled && c.AudioHolder.ActiveSelf);
        Assert.Equal(100f, c.Controller.Brake);

        // A pause freezes the body and turns the wheels off as well. ResetCar undoes both, so the
        // car can stand by itself, but leaves the controller disabled.
        s.Car.PauseCar(true);
        Assert.True(c.Rigidbody!.IsKinematic);
        Assert.False(c.Controller.WheelsEnabled || c.Controller.Enabled || c.Input.Enabled);
        s.Car.ResetCar();
        s.Host.RunFrames(90);
        Assert.False(c.Rigidbody.IsKinematic);
        Assert.True(c.Controller.WheelsEnabled);
        Assert.False(c.Controller.Enabled);
        Assert.InRange(s.Position.Y, height - 0.01f, height + 0.01f);

        // A pose given to ResetCarPosition is remembered, and the call without arguments returns
        // to it: from (9, 0, 9) the car goes back to (3, 0, 4), with its distance at zero.
        s.Car.ResetCarPosition(new Vector3(3, 0, 4), new Vector3(0, 90, 0));
        s.Car.Transform.Position = new Vector3(9, 0, 9);
        s.Car.ResetCarPosition();
        Assert.Equal(new Vector3(3, 0, 4), s.Position);
        Assert.Equal((1f, 1f, 0f), (c.Rigidbody.Drag, c.Rigidbody.AngularDrag, s.Car.DistanceDriven));
    }

    [Fact]
    public void Looks_follow_the_quality_setting_and_the_stage_lighting()
    {
        using var s = new DrivingScene(withHub: true);
        var hub = s.Hub!;
        var p = s.Car.CarParts;
        static Material Mat(Kestova.Engine.Core.SceneObject? o) => o!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var colour = hub.Cars.GetCarColor(hub.Cars.GetCarSetup(3)!.DefaultColorId)!;

        // The setting is written before the event is raised, because the event passes no value and
        // the car has to look the quality up.
        hub.Profile.Settings.Graphics.PlayersCarQuality = 0;
        Kestova.Game.Cars.CarSetupLinks.RaisePlayersCarQualityChanged();
        Assert.Equal(["Body_Low", "Matte_Low", "Matte_Low", "Interior_Low", "Windows_Low", "Lights_Low", "Taillights_Low", "Wheels_Low"],
            new[] { p.Body, p.Matte, p.Brakes_R, p.SteeringWheel, p.Windows, p.FrontLights, p.Taillights, p.Wheel_RL }.Select(o => Mat(o).Name));
        Assert.False(Mat(p.Body).HasColor("_ReflectColor"), "the lowest quality has no paint reflection");

        hub.Profile.Settings.Graphics.PlayersCarQuality = 1;
        Kestova.Game.Cars.CarSetupLinks.GameScreenVisible = () => true;
        // Stages 2 and 3 have their own paint tweak, while stage 4 takes the garage one.
        // SetBodyColor follows each change of LastPickedStage because the tweak is chosen when the
        // colour is set.
        foreach (var (stage, tweak) in new[] { (2, colour.TweakStage2), (3, colour.TweakStage3), (4, colour.TweakGarage) })
        {
            hub.Profile.Variables.LastPickedStage = (byte)stage;
            s.Car.SetBodyColor(colour.Id);
            Assert.Equal((tweak.Main, tweak.Reflection), (Mat(p.Body).MainColor, Mat(p.Body).GetColor("_ReflectColor")));
        }
    }

    [Fact]
    public void The_input_adapter_holds_the_car_with_brake_100_plus_the_pedal_until_the_accelerator()
    {
        using var s = new DrivingScene(withHub: true);
        var vehicle = s.Car.CarComponents.Controller!;
        var adapter = s.Car.CarComponents.Input!;
        var accelerated = 0;
        adapter.Accelerated += () => accelerated++;
        adapter.SetBrakeUntilAccelerate(true);
        // Shift, Accelerate, Brake -> throttle, brake, drag, Accelerated so far.
        var rows = new (float Shift, float Gas, float Brake, float Throttle, float BrakeOut, float Drag, int Accelerated)[]
        {
            (1, 0, 0, 0, 100, 0.5f, 0),
            (1, 0, 0.3f, 0, 100.3f, 0, 0),
            (0, 0.4f, 0.3f, 0.4f, 0.3f, 0, 1),
            (-1, 0.5f, 0, -0.5f, 0, 0, 1),
            (1, 0, 0.2f, 0, 0.2f, 0, 1),
        };
        // The rows share one car and run in order, since the hold carries over. Row 2 adds the
        // pedal to it, 100 + 0.3 = 100.3. Row 3 presses the accelerator, which raises Accelerated
        // and leaves just the pedal's 0.3. In row 5 the accelerator is up again, yet the hold does
        // not return and the count stays at 1.
        foreach (var r in rows)
        {
            InputManager.SetAxis("Shift", r.Shift);
            InputManager.SetAxis("Accelerate", r.Gas);
            InputManager.SetAxis("Brake", r.Brake);
            s.Host.RunFrame();
            Assert.Equal((r.Throttle, r.BrakeOut, r.Drag, r.Accelerated),
                (vehicle.Throttle, MathF.Round(vehicle.Brake, 4), s.Car.CarComponents.Rigidbody!.Drag, accelerated));
        }
    }

    [Fact]
    public void A_car_rolling_slowly_in_the_place_parks_once_it_is_down_to_the_stopped_speed()
    {
        using var s = new DrivingScene(carId: 2, withHub: true);
        var rb = s.Car.CarComponents.Rigidbody!;
        rb.IsKinematic = true; // glides at a set speed
        // At 0.03 m/s the car moves 3 cm in 60 frames, so it stays inside the place but is too
        // fast to count as stopped; 0.015 is slow enough. A kinematic body isn't slowed by drag,
        // so the set speed holds.
        rb.Velocity = new Vector3(0, 0, 0.03f);
        var place = s.Place(new Vector3(0, 0, 0.2f), 0f, direction: false);
        s.Host.RunFrames(60);
        Assert.Equal([true], s.ParkingEvents);
        Assert.True(place.InProgress);
        Assert.Equal(0, s.Parks);
        rb.Velocity = new Vector3(0, 0, 0.015f);
        s.Host.RunFrames(6); // the next check, at most 0.1 s away
        Assert.Equal(1, s.Parks);
    }

    [Fact]
    public void A_marker_that_leaves_and_comes_back_restarts_the_parking_check()
    {
        using var s = new DrivingScene(carId: 2, withHub: true);
        var place = s.Place(new Vector3(0, 0, 0.2f), 0f, direction: false);
        s.Car.CarComponents.Input!.SetBrakeUntilAccelerate(true);
        s.Host.RunFrames(3);
        Assert.Equal([true], s.ParkingEvents);
        s.Host.RunFrames(20);
        Assert.Equal(1, s.Parks);

        // Switching off one marker's collider makes it leave the trigger, and one missing marker
        // is enough to end the check. Once it is back the check starts afresh, so the same
        // standing car parks a second time.
        var marker = s.Car.Transform.Find("pF")!.SceneObject.GetComponent<SphereCollider>()!;
        marker.Enabled = false;
        s.Host.RunFrames(2);
        Assert.Equal([true, false], s.ParkingEvents);
        Assert.False(place.Markers["pF"]);
        marker.Enabled = true;
        s.Host.RunFrames(20);
        Assert.Equal([true, false, true], s.ParkingEvents);
        Assert.Equal(2, s.Parks);
    }
}
