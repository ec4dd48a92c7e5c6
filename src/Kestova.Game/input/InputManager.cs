using System.Numerics;
using static Kestova.Game.CrossPlatformInput.VirtualInput;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>The one way to the virtual axes and buttons: every call goes to the active registry.</summary>
public static class InputManager
{
    public enum ActiveInputMethod
    {
        Hardware = 0,
        Touch = 1,
    }

    /// <summary>Axis names the game uses.</summary>
    public static class Axes
    {
        public const string Horizontal = "Horizontal";
        public const string Accelerate = "Accelerate";
        public const string Brake = "Brake";
        public const string Shift = "Shift";
        public const string Jump = "Jump";
    }

    private static VirtualInput _touchInput = new MobileInput();
    private static VirtualInput _hardwareInput = new MobileInput();
    private static VirtualInput _activeInput = _touchInput;

    public static void SwitchActiveInputMethod(ActiveInputMethod method)
    {
        switch (method)
        {
            case ActiveInputMethod.Touch: _activeInput = _touchInput; break;
            case ActiveInputMethod.Hardware: _activeInput = _hardwareInput; break;
        }
    }

    /// <summary>Fresh registries (tests; the game keeps one set for its whole life).</summary>
    internal static void ResetForTests()
    {
        _touchInput = new MobileInput();
        _hardwareInput = new MobileInput();
        _activeInput = _touchInput;
    }

    public static bool AxisExists(string name) => _activeInput.AxisExists(name);

    public static bool ButtonExists(string name) => _activeInput.ButtonExists(name);

    public static VirtualAxis RegisterOrGetAxis(string name)
    {
        if (_activeInput.VirtualAxes.TryGetValue(name, out var axis)) return axis;
        axis = new VirtualAxis(name);
        RegisterVirtualAxis(axis);
        return axis;
    }

    public static VirtualButton RegisterOrGetButton(string name)
    {
        if (_activeInput.VirtualButtons.TryGetValue(name, out var button)) return button;
        button = new VirtualButton(name);
        RegisterVirtualButton(button);
        return button;
    }

    public static void RegisterVirtualAxis(VirtualAxis axis) => _activeInput.RegisterVirtualAxis(axis);

    public static void RegisterVirtualButton(VirtualButton button) => _activeInput.RegisterVirtualButton(button);

    public static void UnRegisterVirtualAxis(string name) => _activeInput.UnRegisterVirtualAxis(name);

    public static void UnRegisterVirtualButton(string name) => _activeInput.UnRegisterVirtualButton(name);

    public static VirtualAxis? VirtualAxisReference(string name) => _activeInput.VirtualAxisReference(name);

    public static float GetAxis(string name) => _activeInput.GetAxis(name, false);

    public static float GetAxisRaw(string name) => _activeInput.GetAxis(name, true);

    public static void SetAxis(string name, float value) => _activeInput.SetAxis(name, value);

    public static bool GetButton(string name) => _activeInput.GetButton(name);

    public static bool GetButtonDown(string name) => _activeInput.GetButtonDown(name);

    public static bool GetButtonUp(string name) => _activeInput.GetButtonUp(name);

    public static void SetButtonDown(string name) => _activeInput.SetButtonDown(name);

    public static void SetButtonUp(string name) => _activeInput.SetButtonUp(name);

    public static Vector3 MousePosition => _activeInput.MousePosition();

    public static void SetVirtualMousePositionXYZ(float x, float y, float z)
    {
        _activeInput.SetVirtualMousePositionX(x);
        _activeInput.SetVirtualMousePositionY(y);
        _activeInput.SetVirtualMousePositionZ(z);
    }

    public static void SetVirtualMousePositionXY(float x, float y)
    {
        _activeInput.SetVirtualMousePositionX(x);
        _activeInput.SetVirtualMousePositionY(y);
    }

    public static void SetVirtualMousePositionX(float f) => _activeInput.SetVirtualMousePositionX(f);

    public static void SetVirtualMousePositionY(float f) => _activeInput.SetVirtualMousePositionY(f);

    public static void SetVirtualMousePositionZ(float f) => _activeInput.SetVirtualMousePositionZ(f);
}
