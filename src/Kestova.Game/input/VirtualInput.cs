/*
 * Keeps axes and buttons by name, so that controls writing a value and code reading it need to
 * share only the name. A control registers an entry, updates it through its own reference and
 * unregisters it when done; readers look it up by name. MobileInput creates a missing entry on
 * first use, so reading before a control has registered gives 0 or false instead of failing.
 * Buttons remember frame numbers rather than events, which is how down and up last for one frame.
 */
using System.Numerics;
using Kestova.Engine.Core;

namespace Kestova.Game.CrossPlatformInput;

/// <summary>
/// A registry of named virtual axes and buttons that the on-screen controls write and the car and camera read.
/// Names are case-sensitive.
/// </summary>
public abstract class VirtualInput
{
    protected Vector3 _virtualMousePosition;

    /// <summary>
    /// Ordinal comparison makes "shift" and "Shift" two different axes.
    /// </summary>
    public Dictionary<string, VirtualAxis> VirtualAxes { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, VirtualButton> VirtualButtons { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of entries registered with <c>MatchToInputSettings</c> false.</summary>
    public List<string> AlwaysUseVirtual { get; } = [];

    public Vector3 VirtualMousePosition => _virtualMousePosition;

    public bool AxisExists(string name) => VirtualAxes.ContainsKey(name);

    public bool ButtonExists(string name) => VirtualButtons.ContainsKey(name);

    /// <summary>
    /// The first axis of a name stays. A second one is logged and left out, so values written to
    /// that object are not seen by readers that go by name.
    /// </summary>
    public void RegisterVirtualAxis(VirtualAxis axis)
    {
        if (VirtualAxes.ContainsKey(axis.Name))
        {
            Log.Error("There is already a virtual axis named " + axis.Name + " registered.");
            return;
        }
        VirtualAxes.Add(axis.Name, axis);
        if (!axis.MatchToInputSettings) AlwaysUseVirtual.Add(axis.Name);
    }

    public void RegisterVirtualButton(VirtualButton button)
    {
        if (VirtualButtons.ContainsKey(button.Name))
        {
            Log.Error("There is already a virtual button named " + button.Name + " registered.");
            return;
        }
        VirtualButtons.Add(button.Name, button);
        if (!button.MatchToInputSettings) AlwaysUseVirtual.Add(button.Name);
    }

    /// <summary>
    /// Goes by name alone; an unknown name is ignored.
    /// </summary>
    public void UnRegisterVirtualAxis(string name) => VirtualAxes.Remove(name);

    public void UnRegisterVirtualButton(string name) => VirtualButtons.Remove(name);

    /// <summary>The registered axis of that name, or null.</summary>
    public VirtualAxis? VirtualAxisReference(string name) => VirtualAxes.GetValueOrDefault(name);

    /// <summary>
    /// Sets one component in the field itself, because the property returns a copy of the struct.
    /// </summary>
    public void SetVirtualMousePositionX(float f) => _virtualMousePosition.X = f;
    public void SetVirtualMousePositionY(float f) => _virtualMousePosition.Y = f;
    public void SetVirtualMousePositionZ(float f) => _virtualMousePosition.Z = f;

    public abstract bool GetButton(string name);
    public abstract bool GetButtonDown(string name);
    public abstract bool GetButtonUp(string name);
    public abstract void SetButtonDown(string name);
    public abstract void SetButtonUp(string name);
    public abstract float GetAxis(string name, bool raw);
    public abstract void SetAxis(string name, float value);
    public abstract Vector3 MousePosition();

    /// <summary>A named number written by one control.</summary>
    public sealed class VirtualAxis
    {
        /// <summary>
        /// Starts at 0, which VehicleInputAdapter reads on the Shift axis as drive.
        /// </summary>
        private float _value;

        public VirtualAxis(string name)
            : this(name, true)
        {
        }

        public VirtualAxis(string name, bool matchToInputSettings)
        {
            Name = name;
            MatchToInputSettings = matchToInputSettings;
        }

        public string Name { get; }

        public bool MatchToInputSettings { get; }

        public float GetValue => _value;

        /// <summary>Stores the value as it is (no clamping).</summary>
        public void Update(float value) => _value = value;

        /// <summary>
        /// Goes through InputManager by name. The object keeps its last value and still accepts
        /// updates afterwards.
        /// </summary>
        public void Unregister() => InputManager.UnRegisterVirtualAxis(Name);
    }

    /// <summary>A named button; down and up are reported in the frame after the press or release.</summary>
    public sealed class VirtualButton
    {
        private bool _isPressed;
        /// <summary>
        /// Far enough below 0 that neither down nor up is reported in the first frames: −5 + 1
        /// never equals a frame count of 0 or more.
        /// </summary>
        private int _lastPressedFrame = -5;
        private int _releasedFrame = -5;

        public VirtualButton(string name)
            : this(name, true)
        {
        }

        public VirtualButton(string name, bool matchToInputSettings)
        {
            Name = name;
            MatchToInputSettings = matchToInputSettings;
        }

        public string Name { get; }

        public bool MatchToInputSettings { get; }

        public void Press()
        {
            // A repeated press while held keeps the first frame number, so calling this every
            // frame does not report down again.
            if (_isPressed) return;
            _isPressed = true;
            _lastPressedFrame = Time.FrameCount;
        }

        public void Release()
        {
            // Without a press before it, a release reports no up.
            if (!_isPressed) return;
            _isPressed = false;
            _releasedFrame = Time.FrameCount;
        }

        public bool GetButton => _isPressed;

        /// <summary>
        /// Pressed in frame 10, this is true throughout frame 11 and only there, so the order in
        /// which scripts run within a frame does not matter. If the release also falls in frame 10,
        /// down and up are both true in frame 11 while GetButton is already false.
        /// </summary>
        public bool GetButtonDown => _lastPressedFrame + 1 == Time.FrameCount;

        public bool GetButtonUp => _releasedFrame + 1 == Time.FrameCount;

        public void Unregister() => InputManager.UnRegisterVirtualButton(Name);
    }
}

/// <summary>The touch registry: every get or set by name first makes sure the entry exists.</summary>
public sealed class MobileInput : VirtualInput
{
    /// <summary>
    /// Registers through InputManager and not directly in this object, which is why the callers
    /// look the name up again afterwards instead of assuming it is there.
    /// </summary>
    private void AddButton(string name) => InputManager.RegisterVirtualButton(new VirtualButton(name));

    private void AddAxes(string name) => InputManager.RegisterVirtualAxis(new VirtualAxis(name));

    public override bool GetButton(string name)
    {
        if (!VirtualButtons.ContainsKey(name)) AddButton(name);
        // A button just created is not pressed, so the first query of a new name gives false.
        return VirtualButtons.TryGetValue(name, out var b) && b.GetButton;
    }

    public override bool GetButtonDown(string name)
    {
        if (!VirtualButtons.ContainsKey(name)) AddButton(name);
        return VirtualButtons.TryGetValue(name, out var b) && b.GetButtonDown;
    }

    public override bool GetButtonUp(string name)
    {
        if (!VirtualButtons.ContainsKey(name)) AddButton(name);
        return VirtualButtons.TryGetValue(name, out var b) && b.GetButtonUp;
    }

    public override void SetButtonDown(string name)
    {
        if (!VirtualButtons.ContainsKey(name)) AddButton(name);
        // A press on a new name is kept, so a control registered later is not needed for it to
        // count.
        if (VirtualButtons.TryGetValue(name, out var b)) b.Press();
    }

    public override void SetButtonUp(string name)
    {
        if (!VirtualButtons.ContainsKey(name)) AddButton(name);
        if (VirtualButtons.TryGetValue(name, out var b)) b.Release();
    }

    public override float GetAxis(string name, bool raw)
    {
        if (!VirtualAxes.ContainsKey(name)) AddAxes(name);
        // The raw flag makes no difference here: both settings return the stored value, without
        // smoothing.
        return VirtualAxes.TryGetValue(name, out var a) ? a.GetValue : 0f;
    }

    public override void SetAxis(string name, float value)
    {
        if (!VirtualAxes.ContainsKey(name)) AddAxes(name);
        // Stores the value unclamped, so the range is up to the caller.
        if (VirtualAxes.TryGetValue(name, out var a)) a.Update(value);
    }

    /// <summary>
    /// Returns what the three SetVirtualMousePosition methods last stored, zero in each component
    /// not set yet.
    /// </summary>
    public override Vector3 MousePosition() => VirtualMousePosition;
}
