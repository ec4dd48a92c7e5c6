/*
 * Checks the virtual input layer behind InputManager: axes and buttons found by name, press and
 * release timing by frame, and separate registries for touch and hardware. Each test gets its own
 * booted host, because xUnit builds a new instance of the class per test and disposes it
 * afterwards.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Hosting;
using Kestova.Game.CrossPlatformInput;

namespace Kestova.Game.Tests.Input;

public sealed class VirtualInputTests : IDisposable
{
    private readonly HeadlessHost _host = new HeadlessHost().Boot();
    /// <summary>
    /// A baseline, since the error count is shared and may not be zero; a test compares with it and
    /// not with a fixed number.
    /// </summary>
    private readonly int _errors = Log.ErrorCount;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reading_an_unknown_axis_gives_zero_and_creates_it()
    {
        Assert.False(InputManager.AxisExists("Jump"));
        Assert.Equal(0f, InputManager.GetAxis("Jump"));
        Assert.True(InputManager.AxisExists("Jump"));
        InputManager.SetAxis("Made", 2.5f);
        Assert.Equal(2.5f, InputManager.GetAxisRaw("Made")); // stored as given, no clamping
    }

    [Fact]
    public void A_second_axis_under_a_taken_name_is_refused_and_writes_into_nothing()
    {
        var first = InputManager.RegisterOrGetAxis("Horizontal");
        Assert.Same(first, InputManager.RegisterOrGetAxis("Horizontal"));
        var second = new VirtualInput.VirtualAxis("Horizontal");
        // The refusal is a logged error, not an exception. The second object can still be updated,
        // but reads by name keep going to the first.
        InputManager.RegisterVirtualAxis(second);
        Assert.Equal(_errors + 1, Log.ErrorCount);
        second.Update(0.7f);
        first.Update(-0.3f);
        Assert.Equal(-0.3f, InputManager.GetAxis("Horizontal"));

        // Unregistering removes it; the next read brings back a fresh axis at 0.
        first.Unregister();
        InputManager.UnRegisterVirtualAxis("Horizontal"); // absent: nothing happens
        Assert.Equal(0f, InputManager.GetAxis("Horizontal"));
        Assert.NotSame(first, InputManager.RegisterOrGetAxis("Horizontal"));
        // The error was expected, so the count is cleared and does not carry over.
        Log.ResetErrorCount();
    }

    [Fact]
    public void A_button_reports_down_and_up_in_the_frame_after_only()
    {
        var button = InputManager.RegisterOrGetButton("Fire");
        var downs = new List<int>();
        var ups = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            // Each pass reads before it presses or releases, and the change shows one frame later:
            // pressed in pass 2 and seen in pass 3, released in pass 6 and seen in pass 7. The
            // extra press in pass 4 must add no second down.
            var frame = Time.FrameCount;
            if (InputManager.GetButtonDown("Fire")) downs.Add(frame);
            if (InputManager.GetButtonUp("Fire")) ups.Add(frame);
            if (i == 2) InputManager.SetButtonDown("Fire");
            if (i == 4) button.Press(); // already pressed: the press frame stays
            if (i == 6) InputManager.SetButtonUp("Fire");
            _host.RunFrame();
        }
        // Frame numbers depend on what ran earlier, so the first pass is worked back from the
        // down.
        var start = downs[0] - 3;
        Assert.Equal([start + 3], downs);
        Assert.Equal([start + 7], ups);
        Assert.False(InputManager.GetButton("Fire"));
    }

    [Fact]
    public void Switching_to_the_hardware_registry_uses_separate_axes()
    {
        InputManager.SetAxis("Shift", -1);
        InputManager.SwitchActiveInputMethod(InputManager.ActiveInputMethod.Hardware);
        Assert.Equal(0f, InputManager.GetAxis("Shift"));
        // 7 is no defined method, so the hardware registry stays active and the axis still reads
        // 0, not the -1 kept by touch.
        InputManager.SwitchActiveInputMethod((InputManager.ActiveInputMethod)7); // ignored
        Assert.Equal(0f, InputManager.GetAxis("Shift"));
        InputManager.SwitchActiveInputMethod(InputManager.ActiveInputMethod.Touch);
        Assert.Equal(-1f, InputManager.GetAxis("Shift"));
        InputManager.SetVirtualMousePositionXYZ(1, 2, 3);
        InputManager.SetVirtualMousePositionY(5);
        Assert.Equal(new System.Numerics.Vector3(1, 5, 3), InputManager.MousePosition);
    }
}
