using Kestova.Engine.Core;
using Kestova.Engine.Input;
using Kestova.Game.CrossPlatformInput.Solutions;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>
/// Remembers which kind of device the player used last (a key, a gamepad, or the mouse and touch), so the windows
/// show key hints only to players who drive with the keyboard or a gamepad.
/// </summary>
public sealed class LastInputDevice : Behaviour
{
    /// <summary>The last kind of device used; the mouse until a key or a gamepad is used.</summary>
    public static DriveDevice Current { get; private set; } = DriveDevice.Pointer;

    /// <summary>Raised when the kind of device changes.</summary>
    public static event Action<DriveDevice>? Changed;

    protected override void Update()
    {
        if (Input.AnyKeyDown) Set(DriveDevice.Keyboard);
        else if (Input.GamepadConnected && (Input.AnyButtonDown || MathF.Abs(Input.GetAxis(GamepadAxis.LeftX)) > DesktopDriveInput.StickDeadZone
            || Input.GetAxis(GamepadAxis.RightTrigger) > DesktopDriveInput.TriggerDeadZone)) Set(DriveDevice.Gamepad);
        else
        {
            foreach (var p in Input.Pointers)
            {
                if (p.Phase == PointerPhase.Began)
                {
                    Set(DriveDevice.Pointer);
                    break;
                }
            }
        }
    }

    internal static void Set(DriveDevice device)
    {
        if (device == Current) return;
        Current = device;
        Changed?.Invoke(device);
    }
}
