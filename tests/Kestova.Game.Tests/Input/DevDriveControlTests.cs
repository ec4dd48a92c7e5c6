/*
 * Drives DevDriveControl with simulated keys and checks the axes it writes to InputManager, along
 * with the shift and camera events. The test is one continuous drive in which each step starts
 * from the axes and gear left by the step before, so its steps can't be reordered freely. Both
 * events are static, hence the handlers are removed in the finally block.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.Cameras;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;

namespace Kestova.Game.Tests.Input;

public class DevDriveControlTests
{
    private static float Axis(string name) => InputManager.GetAxis(name);

    [Fact]
    public void KeysDriveTheFourAxesAndTheCameraViews()
    {
        using var game = new TestGame();
        new SceneObject("Control").AddComponent<DevDriveControl>();
        var shifts = new List<int>();
        var views = new List<CarCamera.CameraPosition>();
        void OnShift(int s) => shifts.Add(s);
        void OnView(CarCamera.CameraPosition v) => views.Add(v);
        ShifterInput.ShiftChanged += OnShift;
        CameraControlInput.CameraPositionChanged += OnView;
        try
        {
            game.Host.RunFrame();
            Assert.Equal((0f, 0f, 0f, 1f), (Axis("Horizontal"), Axis("Accelerate"), Axis("Brake"), Axis("Shift")));

            game.Host.Input.PressKey(Key.W);
            game.Host.Input.PressKey(Key.Right);
            // Thirty frames are half a second, enough for the 0.4 seconds that full lock takes.
            game.Host.RunFrames(30);
            Assert.Equal(1f, Axis("Accelerate"));
            Assert.Equal(1f, Axis("Horizontal"));     // full lock after 0.4 s at 2.5 per second
            game.Host.Input.ReleaseAllKeys();
            game.Host.Input.PressKey(Key.Space);
            // Two frames are enough to bring the accelerator to exactly 0, while the steering has
            // only begun its way back.
            game.Host.RunFrames(2);
            Assert.Equal(0f, Axis("Accelerate"));
            Assert.True(Axis("Brake") > 0f);
            Assert.True(Axis("Horizontal") < 1f);      // the wheel comes back by itself

            game.Host.Input.ReleaseAllKeys();
            game.Host.Input.TapKey(Key.R);
            game.Host.RunFrames(2);
            Assert.Equal(-1f, Axis("Shift"));
            game.Host.Input.TapKey(Key.C);
            game.Host.RunFrames(2);
            // The handler was attached before the first frame, so this single entry also shows
            // that starting in gear 1 is not announced.
            Assert.Equal([-1], shifts);
            Assert.Equal([CarCamera.CameraPosition.Front], views);

            // A reset from the stage puts the gear back to drive without a shift notification.
            game.Host.Input.PressKey(Key.D);
            game.Host.RunFrames(5);
            // The axes are read straight after the reset, with no frame between, since D is still
            // held and the control could act on it again.
            Kestova.Game.Stages.AbstractStageManager.ResetControls();
            Assert.Equal((0f, 1f), (Axis("Horizontal"), Axis("Shift")));
            Assert.Equal([-1], shifts);
        }
        finally
        {
            ShifterInput.ShiftChanged -= OnShift;
            CameraControlInput.CameraPositionChanged -= OnView;
        }
    }
}
