/*
 * Forwards axis, button and virtual mouse calls to one VirtualInput registry, looked up again from
 * GameLinks.Current on each call. The touch registry is chosen on first use unless
 * SwitchActiveInputMethod has already picked one. Switching only changes which registry later
 * calls reach: axes and buttons registered earlier are not carried over, and a VirtualAxis a
 * control already holds stays the same object. Controls therefore register or fetch their axis
 * first, then write through that object or by name with SetAxis.
 */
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
        /// <summary>
        /// These strings are the keys under which axes are registered and looked up, and
        /// DevDriveControl uses them as case labels, so they must stay constant and distinct.
        /// </summary>
        public const string Horizontal = "Horizontal";
        public const string Accelerate = "Accelerate";
        public const string Brake = "Brake";
        public const string Shift = "Shift";
        public const string Jump = "Jump";
    }

    /// <summary>The registry in use: the running game's touch or hardware one (the touch one until switched).</summary>
    private static VirtualInput Active
    {
        get
        {
            var links = Kestova.Game.Core.GameLinks.Current;
            // The fallback is stored, not just returned, so the links object keeps the touch
            // registry as its choice until a switch replaces it.
            return links.ActiveInput ??= links.TouchInput;
        }
    }

    public static void SwitchActiveInputMethod(ActiveInputMethod method)
    {
        var links = Kestova.Game.Core.GameLinks.Current;
        // A value outside the enum matches no case and leaves the current registry in use.
        switch (method)
        {
            case ActiveInputMethod.Touch: links.ActiveInput = links.TouchInput; break;
            case ActiveInputMethod.Hardware: links.ActiveInput = links.HardwareInput; break;
        }
    }

    public static bool AxisExists(string name) => Active.AxisExists(name);

    public static bool ButtonExists(string name) => Active.ButtonExists(name);

    /// <summary>
    /// Callers asking for the same name in the same registry share one axis object; a new one is
    /// created and registered only when the lookup fails.
    /// </summary>
    public static VirtualAxis RegisterOrGetAxis(string name)
    {
        if (Active.VirtualAxes.TryGetValue(name, out var axis)) return axis;
        axis = new VirtualAxis(name);
        RegisterVirtualAxis(axis);
        return axis;
    }

    public static VirtualButton RegisterOrGetButton(string name)
    {
        if (Active.VirtualButtons.TryGetValue(name, out var button)) return button;
        button = new VirtualButton(name);
        RegisterVirtualButton(button);
        return button;
    }

    public static void RegisterVirtualAxis(VirtualAxis axis) => Active.RegisterVirtualAxis(axis);

    public static void RegisterVirtualButton(VirtualButton button) => Active.RegisterVirtualButton(button);

    public static void UnRegisterVirtualAxis(string name) => Active.UnRegisterVirtualAxis(name);

    public static void UnRegisterVirtualButton(string name) => Active.UnRegisterVirtualButton(name);

    /// <summary>
    /// The result can be null, so callers must check it; RegisterOrGetAxis is the call that creates
    /// an absent axis.
    /// </summary>
    public static VirtualAxis? VirtualAxisReference(string name) => Active.VirtualAxisReference(name);

    public static float GetAxis(string name) => Active.GetAxis(name, false);

    /// <summary>
    /// Differs from GetAxis only in the flag handed to the registry, which is true here.
    /// </summary>
    public static float GetAxisRaw(string name) => Active.GetAxis(name, true);

    public static void SetAxis(string name, float value) => Active.SetAxis(name, value);

    public static bool GetButton(string name) => Active.GetButton(name);

    public static bool GetButtonDown(string name) => Active.GetButtonDown(name);

    public static bool GetButtonUp(string name) => Active.GetButtonUp(name);

    public static void SetButtonDown(string name) => Active.SetButtonDown(name);

    public static void SetButtonUp(string name) => Active.SetButtonUp(name);

    public static Vector3 MousePosition => Active.MousePosition();

    public static void SetVirtualMousePositionXYZ(float x, float y, float z)
    {
        Active.SetVirtualMousePositionX(x);
        Active.SetVirtualMousePositionY(y);
        Active.SetVirtualMousePositionZ(z);
    }

    /// <summary>
    /// Leaves Z untouched, unlike the XYZ form.
    /// </summary>
    public static void SetVirtualMousePositionXY(float x, float y)
    {
        Active.SetVirtualMousePositionX(x);
        Active.SetVirtualMousePositionY(y);
    }

    public static void SetVirtualMousePositionX(float f) => Active.SetVirtualMousePositionX(f);

    public static void SetVirtualMousePositionY(float f) => Active.SetVirtualMousePositionY(f);

    public static void SetVirtualMousePositionZ(float f) => Active.SetVirtualMousePositionZ(f);
}
