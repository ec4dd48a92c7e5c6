using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Cameras;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;

namespace Kestova.Game.Tests.Interface;

/// <summary>The on-screen controls' own rules: the wheel's turning, the shared layout, the pedals, the pad and the gestures.</summary>
public class DrivingControlsTests
{
    private static T Control<T>(string name = "Control")
        where T : Behaviour, new()
    {
        var obj = new UiObject(name);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        obj.SetActive(true);
        return c;
    }

    private static Vector2 On(SteeringWheelInput wheel, float degrees) =>
        wheel.WheelCenter + (100f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)));

    [Fact]
    public void The_wheel_turns_the_shorter_way_and_stops_at_full_lock()
    {
        using var game = new TestGame();
        var wheel = Control<SteeringWheelInput>();
        wheel._maxRotation = 540f;
        game.Host.RunFrame();

        // Once round the centre clockwise (angles falling), in steps that cross the ±180° line.
        wheel.PointerPress(On(wheel, 90f));
        for (var a = 80f; a >= -270f; a -= 10f) wheel.PointerDrag(On(wheel, a));
        Assert.Equal(360f, wheel.Rotation, 0.01f);
        Assert.Equal(360f / 540f, InputManager.GetAxis("Horizontal"), 0.001f);

        // Further round, it stops at full lock.
        for (var a = -280f; a >= -800f; a -= 10f) wheel.PointerDrag(On(wheel, a));
        Assert.Equal(540f, wheel.Rotation);
        Assert.Equal(1f, InputManager.GetAxis("Horizontal"));

        // Let go: it springs back to the centre over the next frames, never past it.
        wheel.PointerLift();
        game.Host.RunFrames(600);
        Assert.Equal(0f, wheel.Rotation);
        Assert.Equal(0f, InputManager.GetAxis("Horizontal"));
    }

    [Fact]
    public void Steering_settings_size_and_lift_the_controls()
    {
        using var game = new TestGame();
        var steering = game.Profile.Settings.Steering;
        steering.ControllersScale = 0.5f;
        steering.ControllersPosition = 0f;
        var wheel = Control<SteeringWheelInput>();
        var picture = new UiObject("Wheel", wheel.Transform);
        wheel._imageRectTans = picture.RectTransform;
        wheel.Layout();
        Assert.Equal(new Vector2(170f, 170f), picture.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(350f, 350f), ((RectTransform)wheel.Transform).SizeDelta);
        var low = ((RectTransform)wheel.Transform).AnchoredPosition;

        steering.ControllersPosition = 1f;
        wheel.Layout();
        var high = ((RectTransform)wheel.Transform).AnchoredPosition;
        var canvasHeight = Canvas.Of((RectTransform)wheel.Transform)?.Size.Y ?? Engine.Platform.Screen.Height;
        Assert.Equal(canvasHeight * 0.25f, high.Y - low.Y, 0.01f);
    }

    [Theory]
    [InlineData(false, false, true, -150f)]  // wheel steering: beside the accelerator on the right
    [InlineData(false, true, false, 0f)]     // tilt: on the left, no gap
    [InlineData(true, false, false, 150f)]   // inverted wheel: pedals on the left
    [InlineData(true, true, true, 0f)]
    public void The_brake_takes_its_side_from_tilt_and_invert(bool invert, bool tilt, bool right, float margin)
    {
        Assert.Equal(right, BrakePedalInput.OnTheRight(invert, tilt));
        Assert.Equal(margin, BrakePedalInput.Margin(invert, tilt));
    }

    [Theory]
    [InlineData(68f, 0.5f)]
    [InlineData(136f, 1f)]
    [InlineData(300f, 1f)]
    [InlineData(-50f, 0f)]
    public void The_smooth_accelerator_gives_full_throttle_at_forty_percent_of_its_height(float up, float throttle)
    {
        using var game = new TestGame();
        var pedal = Control<AcceleratorSmoothPedalInput>();
        pedal.Height = 340f;
        pedal.Press(new Vector2(500f, 200f));
        pedal.DragTo(new Vector2(500f, 200f + up));
        Assert.Equal(throttle, InputManager.GetAxis("Accelerate"), 0.001f);
        pedal.Release();
        Assert.Equal(0f, InputManager.GetAxis("Accelerate"));
    }

    [Fact]
    public void Tilt_converges_to_the_strengthened_reading_and_buttons_held_together_freeze()
    {
        using var game = new TestGame();
        var tilt = Control<GyroscopeInput>();
        game.Host.Input.SetAcceleration(new Vector3(0.1f, 0f, 0f));
        game.Host.RunFrames(600);
        Assert.Equal(0.4f, InputManager.GetAxis("Horizontal"), 0.001f);
        tilt.SceneObject.SetActive(false);
        game.Host.Input.SetAcceleration(Vector3.Zero);

        var buttons = Control<SteeringButtonsInput>();
        buttons.PressRight();
        game.Host.RunFrames(10);
        var held = InputManager.GetAxis("Horizontal");
        Assert.True(held > 0f);
        buttons.PressLeft();
        game.Host.RunFrames(30);
        Assert.Equal(held, InputManager.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_camera_pad_picks_views_by_swipe_leave_and_quick_tap()
    {
        using var game = new TestGame();
        var pad = Control<CameraControlInput>();
        var views = new List<CarCamera.CameraPosition>();
        void OnView(CarCamera.CameraPosition v) => views.Add(v);
        CameraControlInput.CameraPositionChanged += OnView;
        try
        {
            var start = new Vector2(300f, 300f);

            // 30 px is under the threshold while dragging; leaving the pad then picks by direction.
            pad.Press(start);
            pad.DragTo(start + new Vector2(-30f, 0f));
            Assert.Empty(views);
            pad.Leave(start + new Vector2(-30f, 0f));
            Assert.Equal([CarCamera.CameraPosition.Left], views);

            // A quick tap is the view from the top; a still hold of half a second picks nothing.
            pad.Press(start);
            game.Host.RunFrames(5);
            pad.Release();
            Assert.Equal(CarCamera.CameraPosition.Top, views[^1]);
            pad.Press(start);
            game.Host.RunFrames(30);
            pad.Release();
            Assert.Equal(2, views.Count);

            // A swipe down (y up, so the finger goes lower) past the threshold is the rear view.
            pad.Press(start);
            pad.DragTo(start + new Vector2(0f, 50f) * -1f);
            Assert.Equal(CarCamera.CameraPosition.Rear, views[^1]);
        }
        finally
        {
            CameraControlInput.CameraPositionChanged -= OnView;
        }
    }
}
