using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Engine.UI;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.CrossPlatformInput.Solutions;
using Kestova.Game.Interface;

namespace Kestova.Game.Tests.Interface;

public class RunControlsTests
{
    [Fact]
    public void MouseOnTheWheelAndAHeldKeyNeverFightOverSteering()
    {
        using var game = new TestGame();
        var wheelObj = new UiObject("Wheel");
        wheelObj.SetActive(false);
        var wheel = wheelObj.AddComponent<SteeringWheelInput>();
        wheelObj.SetActive(true);
        var keys = new SceneObject("Keys").AddComponent<DesktopDriveInput>();
        keys._wheel = wheel;
        game.Host.RunFrame();
        var centre = wheel.WheelCenter;

        // The mouse grabs the wheel above its centre and turns it anticlockwise (left).
        wheel.PointerPress(centre + new Vector2(0f, 100f));
        wheel.PointerDrag(centre + new Vector2(-70f, 70f));
        game.Host.RunFrame();
        Assert.True(InputManager.GetAxis("Horizontal") < 0f);

        // Right arrow pressed while the mouse still drags left: the key takes the wheel, the mouse no longer counts.
        game.Host.Input.PressKey(Key.Right);
        var seen = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            wheel.PointerDrag(centre + new Vector2(-100f, (i % 2 == 0 ? 1f : -1f) * 5f));
            game.Host.RunFrame();
            seen.Add(InputManager.GetAxis("Horizontal"));
            Assert.Equal(wheel.Value, seen[^1]);
        }
        Assert.Equal(DriveDevice.Keyboard, wheel.Holder);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(" ", seen));
        Assert.Equal(1f, seen[^1]);

        // Letting go of the key: the mouse button coming up does nothing, the wheel springs back to the centre.
        game.Host.Input.ReleaseKey(Key.Right);
        wheel.PointerLift();
        game.Host.RunFrames(60);
        Assert.Equal(0f, InputManager.GetAxis("Horizontal"));

        // A fresh press of the mouse takes it back from a key still held.
        game.Host.Input.PressKey(Key.Left);
        game.Host.RunFrames(5);
        wheel.PointerPress(centre + new Vector2(0f, 100f));
        wheel.PointerDrag(centre + new Vector2(70f, 70f));
        game.Host.RunFrames(5);
        Assert.Equal(DriveDevice.Pointer, wheel.Holder);
        Assert.True(InputManager.GetAxis("Horizontal") > -0.5f);
    }

    [Fact]
    public void TwoQuickConeHitsKeepThePopUpThreePeriodsAfterItSlidIn()
    {
        using var game = new TestGame();
        var holder = new UiObject("Toolbar");
        var popUp = new UiObject("Penalty", holder.Transform);
        holder.SetActive(false);
        var toolbar = holder.AddComponent<ToolbarTimeAttackWidget>();
        toolbar._penaltyObj = popUp;
        toolbar._penalty = popUp.RectTransform;
        toolbar._penaltyVisibilityPeriod = 1;
        holder.SetActive(true);
        game.Host.RunFrame();

        toolbar.OnPenaltyAdded(5);
        Assert.Equal(5, toolbar.PenaltyTime);
        game.Host.RunFrames(15);                 // still sliding in
        toolbar.OnPenaltyAdded(5);
        Assert.Equal(10, toolbar.PenaltyTime);
        Assert.Equal(3f, toolbar.PenaltyVisibilityTime);

        // One second of sliding, then three periods in half-second steps: hidden after about four seconds.
        game.Host.RunFrames((int)(3.8f * 60) - 15);
        Assert.True(toolbar.PenaltyShown);
        Assert.Equal(10, toolbar.PenaltyTime);
        game.Host.RunFrames(30);
        Assert.False(toolbar.PenaltyShown);
        Assert.Equal(0, toolbar.PenaltyTime);
    }
}
