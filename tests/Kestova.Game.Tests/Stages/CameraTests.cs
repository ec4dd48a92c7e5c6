/*
 * Checks the angles, distances and collision handling of CarCamera, and more briefly GarageCamera
 * and SecondAudioListenerController. Each test creates a TestGame first and then adds the camera
 * to a scene object of its own. Input arrives through static events and axes or by calling
 * ApplyDrag and ApplyPinch directly with a fixed time step, which keeps the expected numbers
 * exact. The collision tests place box colliders along the z axis and run frames, so the camera's
 * distance can be compared with plain sums.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Physics;
using Kestova.Game.Cameras;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;
using static Kestova.Game.Cameras.CarCamera;

namespace Kestova.Game.Tests.Stages;

public class CameraTests
{
    [Theory]
    [InlineData(CameraPosition.Rear, 1f, 0f, 20f)]
    [InlineData(CameraPosition.Rear, -1f, 180f, 20f)]
    [InlineData(CameraPosition.Front, 1f, 180f, 20f)]
    [InlineData(CameraPosition.Front, -1f, 0f, 20f)]
    [InlineData(CameraPosition.Left, 1f, 70f, 20f)]
    [InlineData(CameraPosition.Left, -1f, 110f, 20f)]
    [InlineData(CameraPosition.Right, 1f, 290f, 20f)]
    [InlineData(CameraPosition.Right, -1f, 250f, 20f)]
    [InlineData(CameraPosition.Top, 1f, 0f, 80f)]
    [InlineData(CameraPosition.Top, 0f, 180f, 80f)]          // no shifter yet: the reverse angles
    [InlineData(CameraPosition.FreeLook, 1f, 0f, 33f)]        // free look keeps its pitch
    public void ViewsAndReverseAngles(CameraPosition view, float shift, float yaw, float pitch)
    {
        using var game = new TestGame();
        // Set before the view is chosen, as the angle depends on the axis at that moment. In
        // reverse the yaw becomes 180 minus the forward yaw, wrapped into 0 to 360: Left goes from
        // 70 to 110, and Right from 290 to -110, which is 250.
        InputManager.SetAxis(InputManager.Axes.Shift, shift);
        var cam = new SceneObject("Cam").AddComponent<CarCamera>();
        // A pitch that no fixed view uses, so the free look row can tell a kept value from one
        // that was set.
        cam._verticalAngle = 33f;
        CameraControlInput.RaiseCameraPositionChanged(view);
        Assert.Equal((view, yaw, pitch), (cam.CurrentPosition, cam.HorizontalAngle, cam.VerticalAngle));
    }

    [Fact]
    public void ShiftingToReverseTurnsTheCurrentView()
    {
        using var game = new TestGame();
        InputManager.SetAxis(InputManager.Axes.Shift, 1f);
        var cam = new SceneObject("Cam").AddComponent<CarCamera>();
        CameraControlInput.RaiseCameraPositionChanged(CameraPosition.Left);
        Assert.Equal(70f, cam.HorizontalAngle);
        // The axis changes before the event is raised, so a listener that reads the axis already
        // finds the new gear.
        InputManager.SetAxis(InputManager.Axes.Shift, -1f);
        ShifterInput.RaiseShiftChanged(-1);
        Assert.Equal(110f, cam.HorizontalAngle);
        cam.SceneObject.SetActive(false);
        InputManager.SetAxis(InputManager.Axes.Shift, 1f);
        ShifterInput.RaiseShiftChanged(1);
        Assert.Equal(110f, cam.HorizontalAngle);   // a disabled camera no longer listens
    }

    [Fact]
    public void DragTurnsAtMostTheLimitPerEventAndWraps()
    {
        using var game = new TestGame();
        var cam = new SceneObject("Cam").AddComponent<CarCamera>();
        cam.ApplyDrag(new Vector2(100f, 0f), 1f / 60f);     // 41.7 degrees asked, 10 given
        Assert.Equal(10f, cam.HorizontalAngle, 3);
        Assert.Equal(CameraPosition.FreeLook, cam.CurrentPosition);
        cam.ApplyDrag(new Vector2(-12f, 0f), 1f / 60f);      // -5 degrees
        // At 25 degrees per pixel and second this asks for -25 and is held to -10, so 10 - 5 - 10
        // gives -5, which wraps to 355.
        cam.ApplyDrag(new Vector2(-60f, 0f), 1f / 60f);      // -10 more: below 0 wraps
        Assert.Equal(355f, cam.HorizontalAngle, 3);
        cam.ApplyDrag(new Vector2(0f, 1000f), 1f / 60f);     // pitch stops at its limit
        Assert.Equal(-5f, cam.VerticalAngle);
    }

    [Fact]
    public void PinchZoomsFromTheFirstFrameOnAndContinuesAcrossPinches()
    {
        using var game = new TestGame();
        var cam = new SceneObject("Cam").AddComponent<CarCamera>();
        game.Host.RunFrame();                 // before the first frame the radius becomes 6 m
        var zooms = new List<float>();
        void OnZoom(float z) => zooms.Add(z);
        // The event is static, so the handler is taken off again in the finally block to keep
        // later tests from adding to this list.
        ZoomChanged += OnZoom;
        try
        {
            const float dt = 1f / 60f;
            cam.ApplyPinch(new Vector2(0, 0), new Vector2(400, 0), dt);
            Assert.Equal(6f, cam.Distance);    // the first pinch frame changes nothing
            cam.ApplyPinch(new Vector2(0, 0), new Vector2(200, 0), dt);   // closing the fingers: farther
            // 200 × 1/60 × 0.3 is 1 m, so the camera moves from 6 m to 7 m.
            Assert.Equal(6f + 200 * dt * 0.3f, cam.Distance, 4);
            // A new pinch without a drag in between starts from the last finger distance (200).
            cam.ApplyPinch(new Vector2(0, 0), new Vector2(600, 0), dt);
            // The fingers open from 200 to 600, which takes off 2 m and leaves 5 m. Measured from
            // a fresh start, the pinch would have changed nothing.
            Assert.Equal(6f + (200 - 400) * dt * 0.3f, cam.Distance, 4);
            // A drag, even one of zero length, forgets the last finger distance. The 5000 that
            // follows therefore only sets a new starting point, and the camera stays at 5 m.
            cam.ApplyDrag(Vector2.Zero, dt);
            cam.ApplyPinch(new Vector2(0, 0), new Vector2(5000, 0), dt);
            Assert.Equal(6f - 1f, cam.Distance, 4);
            // The event carries the zoom as a share of the range from 3.5 m to 10 m: at 5 m that
            // is 1.5 / 6.5, about 0.23.
            Assert.Equal((cam.Distance - 3.5f) / 6.5f, zooms[^1], 4);
            Assert.Equal(4, zooms.Count);
        }
        finally
        {
            ZoomChanged -= OnZoom;
        }
    }

    [Fact]
    public void AWallBetweenCarAndCameraPullsTheCameraInFrontOfItAtOnce()
    {
        using var game = new TestGame();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 1, 0);
        var wall = new SceneObject("Wall") { Layer = 12 };
        wall.Transform.Position = new Vector3(0, 1, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 0.4f);   // near face at z = -2.8
        var camObj = new SceneObject("Cam");
        camObj.Transform.Position = new Vector3(0, 1, -6f);
        var cam = camObj.AddComponent<CarCamera>();
        // A level camera sits straight behind the target on the z axis, so its distance and its z
        // position are the same number with opposite signs.
        cam._verticalAngle = 0f;
        // A bit mask with only layer 12 set, the layer given to the wall above.
        cam.CollisionLayers = 1 << 12;
        cam.SetTarget(target.Transform);
        game.Host.RunFrames(2);
        Assert.Equal(2.8f - 0.2f, cam.CalculatedDistance, 2);
        Assert.Equal(-2.6f, camObj.Transform.Position.Z, 2);
    }

    [Theory]
    [InlineData(0f, 2.4f)]     // a wall the car touches: the camera stops 0.2 m behind the bumper, not inside the car
    [InlineData(0.1f, 2.4f)]   // closer than the clearance: still outside the body
    [InlineData(1f, 3f)]       // farther off: 0.2 m in front of the wall as usual
    public void ScenerySnugAgainstTheCarNeverPullsTheCameraInsideIt(float gap, float expected)
    {
        using var game = new TestGame();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 1, 0);
        var body = new SceneObject("Body") { Layer = Kestova.Game.Core.Constants.Layers.PlayerCar };
        body.Transform.Position = new Vector3(0, 1, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4.4f);   // rear face at z = -2.2, round the target
        var wall = new SceneObject("Wall") { Layer = 12 };
        // The last 0.2 is half the wall's thickness, so the near face lies exactly gap metres
        // behind the car's rear face.
        wall.Transform.Position = new Vector3(0, 1, -2.2f - gap - 0.2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 0.4f);
        var camObj = new SceneObject("Cam");
        camObj.Transform.Position = new Vector3(0, 1, -6f);
        var cam = camObj.AddComponent<CarCamera>();
        cam._verticalAngle = 0f;
        // The body's layer is left out of the mask, so the car does not count as scenery between
        // the camera and its own target.
        cam.CollisionLayers = 1 << 12;
        cam.SetTarget(target.Transform);
        game.Host.RunFrames(2);
        // The result is the larger of two distances: 0.2 m in front of the wall and 0.2 m behind
        // the bumper at 2.2 m. A gap of 0.1 gives 2.1 against 2.4, so the bumper wins; a gap of 1
        // gives 3.0 against 2.4, so the wall wins.
        Assert.Equal(expected, cam.CalculatedDistance, 2);
        Assert.Equal(-expected, camObj.Transform.Position.Z, 2);
    }

    [Fact]
    public void GarageCameraCirclesAndTurnsGesturesTheOtherWay()
    {
        using var game = new TestGame();
        var target = new SceneObject("Car");
        var cam = new SceneObject("GarageCam").AddComponent<GarageCamera>();
        cam.Target = target.Transform;
        cam.ConstantHorizontalRotation = 0.5f;
        game.Host.RunFrames(10);
        // Ten frames at 0.5 degrees each add 5 to the starting angle of 135, so the turn goes by
        // frames and not by elapsed time.
        Assert.Equal(135f + 5f, cam.HorizontalAngle, 3);
        Assert.Equal(5f, cam.Distance);
        DragDetector.RaiseDrag(new Vector2(6f, 0f));            // −15 × 6 / 60 = −1.5 degrees
        // 140 - 1.5: a drag to the right lowers the angle here, while in CarCamera it raises it.
        // No frame runs in between, so the constant turn adds nothing.
        Assert.Equal(138.5f, cam.HorizontalAngle, 3);
    }

    [Fact]
    public void ASecondCameraTakesTheListenerWhileEnabled()
    {
        using var game = new TestGame();
        var calls = new List<bool>();
        var previous = SecondAudioListenerController.EnableAudioListenerOnCam;
        // The hook is static and may already be in use, so the earlier value is kept and put back
        // in the finally block.
        SecondAudioListenerController.EnableAudioListenerOnCam = calls.Add;
        try
        {
            var cam = new SceneObject("Cam2").AddComponent<SecondAudioListenerController>();
            cam.SceneObject.SetActive(false);
            cam.SceneObject.SetActive(true);
            // The value passed is for the main camera's listener: false when the second camera is
            // enabled, true when it is disabled. Adding the component, switching it off and
            // switching it on again give the three calls.
            Assert.Equal([false, true, false], calls);
        }
        finally
        {
            SecondAudioListenerController.EnableAudioListenerOnCam = previous;
        }
    }
}
