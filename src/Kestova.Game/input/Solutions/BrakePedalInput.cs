/*
 * Turns a press from a pointer, a key or a gamepad into a brake value and writes it to the brake
 * axis. Pointer events call Press and Release directly, while other devices arrive through the
 * DriveControl hooks; all of them end in Write, which scales the image and updates the axis
 * together. The base class's Holder decides whose input counts. The parking hint affects only the
 * colour, never the braking power. Layout places the pedal from the steering settings and runs on
 * enabling and on each settings change.
 */
using System.Numerics;
using Kestova.Engine.UI;
using Kestova.Game.Stages;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput.Solutions;

/// <summary>
/// The brake pedal: pressed it writes 1 to "Brake", released 0. It lights up as a hint while the car stands inside the
/// parking place, so the player knows to brake.
/// </summary>
public sealed class BrakePedalInput : DriveControl, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Vector2 StandardImageSize = new(175f, 150f);
    public static readonly Vector2 StandardSize = new(190f, 180f);

    // Design data.
    internal float _scaleFactor = 0.08f;
    internal Graphic? _image;
    internal RectTransform? _rectTans;
    internal RectTransform? _imageRectTans;

    private VirtualAxis? _axis;
    private bool _hasFocus;
    private bool _parkingInProgress;
    private float _power;

    public override string AxisName => InputManager.Axes.Brake;

    public override float Value => _power;

    public bool ParkingInProgress => _parkingInProgress;

    protected override void Awake()
    {
        _rectTans ??= Transform as RectTransform;
        // Subscribed until OnDestroy rather than OnDisable, so a reset also clears the state of a
        // disabled pedal.
        AbstractStageManager.ResetController += OnReset;
    }

    protected override void OnDestroy() => AbstractStageManager.ResetController -= OnReset;

    protected override void OnEnable()
    {
        base.OnEnable();
        _axis = InputManager.RegisterOrGetAxis(InputManager.Axes.Brake);
        ParkingPlace.ParkingInProgress += OnParkingInProgress;
        ControlLayout.SteeringSettingsChanged += Layout;
        // Settings changes are not heard while disabled, so the layout is brought up to date here.
        Layout();
    }

    protected override void OnDisable()
    {
        ParkingPlace.ParkingInProgress -= OnParkingInProgress;
        ControlLayout.SteeringSettingsChanged -= Layout;
        _axis?.Unregister();
        base.OnDisable();
    }

    /// <summary>Which side the brake takes: beside the accelerator with the wheel, opposite it with tilt steering.</summary>
    public static bool OnTheRight(bool invert, bool tilt) => invert == tilt;

    /// <summary>The gap to the accelerator: none with tilt steering, else 150 units toward it.</summary>
    public static float Margin(bool invert, bool tilt) => tilt ? 0f : invert ? 150f : -150f;

    public void Layout()
    {
        var steering = ControlLayout.Steering;
        if (steering == null || _rectTans == null) return;
        var s = steering.ControllersScale;
        var invert = steering.InvertControls != 0;
        var tilt = steering.TiltSteering != 0;
        var right = OnTheRight(invert, tilt);
        ControlLayout.Anchor(_rectTans, right);
        var imageSize = StandardImageSize * s;
        // Only the image scales; the border around it stays 15 by 30 units. At scale 0.8 the image
        // is 140 by 120, shrink is 35 by 30 and the pedal becomes 155 by 150.
        var shrink = StandardImageSize - imageSize;
        if (_imageRectTans != null) _imageRectTans.SizeDelta = imageSize;
        var size = StandardSize - shrink;
        _rectTans.SizeDelta = size;
        // Half the size is added inward from the anchored corner. With the wheel, no invert and
        // scale 1, x is -150 - 95 = -245 and y is 90, before the vertical shift.
        _rectTans.AnchoredPosition = new Vector2((Margin(invert, tilt) * s) - ((right ? 1f : -1f) * size.X * 0.5f), size.Y * 0.5f)
            + ControlLayout.VerticalShift(_rectTans, steering.ControllersPosition);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        PointerTake();
        Press();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // If a key or gamepad took the pedal since the press, lifting the finger must not cut its
        // braking.
        if (PointerRelease()) Release();
    }

    private void Press()
    {
        _hasFocus = true;
        Paint(_image, _parkingInProgress ? Colors.GameControllerSuggestion : Colors.GameControllerActive);
        _power = 1f;
        Write();
    }

    private void Release()
    {
        _hasFocus = false;
        Paint(_image, _parkingInProgress ? Colors.GameControllerSuggestion : Colors.GameControllerInactive);
        _power = 0f;
        Write();
    }

    protected override void OnDeviceTake()
    {
        // Leaves the power alone, because DeviceSet calls OnDeviceValue right after this and that
        // writes it.
        _hasFocus = true;
        Paint(_image, _parkingInProgress ? Colors.GameControllerSuggestion : Colors.GameControllerActive);
    }

    protected override void OnDeviceValue(float value)
    {
        _power = value;
        Write();
    }

    protected override void OnDeviceRelease() => Release();

    private void Write()
    {
        if (_imageRectTans != null)
        {
            // Full power shrinks the image to 0.92 of its size; zero power restores it.
            var k = 1f - (_scaleFactor * _power);
            _imageRectTans.LocalScale = new Vector3(k, k, 1f);
        }
        _axis?.Update(_power);
    }

    private void OnParkingInProgress(object? sender, EventArgsBool e) => SetParkingInProgress(e.State);

    /// <summary>The car is (or no longer is) standing inside the parking place.</summary>
    public void SetParkingInProgress(bool state)
    {
        _parkingInProgress = state;
        // The hint colour wins over the pressed state; when it ends, _hasFocus tells which colour
        // to return to.
        if (state) Paint(_image, Colors.GameControllerSuggestion);
        else Paint(_image, _hasFocus ? Colors.GameControllerActive : Colors.GameControllerInactive);
    }

    private void OnReset(string axis, float value)
    {
        if (axis != InputManager.Axes.Brake) return;
        // Cleared before Release, which would otherwise paint the hint colour again. Release runs
        // whoever held the pedal, and with no holder left, a late pointer lift does nothing.
        _parkingInProgress = false;
        Holder = DriveDevice.None;
        Release();
    }
}
