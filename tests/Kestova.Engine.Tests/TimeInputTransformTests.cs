/*
 * Covers frame timing, input phases and transform maths. The clock is tested on its own by feeding
 * it frame lengths, while input is queued on the headless host and becomes visible to the game
 * only after RunFrame. The transform tests compare rotations and world positions within small
 * tolerances, since floating-point trigonometry is not exact.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Input;

namespace Kestova.Engine.Tests;

public class FrameClockTests
{
    /// <summary>
    /// A step is 1/60 s and leftover time carries over. At 1/45 s each frame adds 1.33 steps: 1.33
    /// runs 1, 1.67 runs 1, 2.0 runs 2, then 1.33 runs 1 again. A 0.2 s frame holds 12 steps and a
    /// stall counted as 0.25 s holds 15; both are cut to 8.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, new[] { 1, 1, 1, 1 })]
    [InlineData(1.0 / 120, new[] { 0, 1, 0, 1 })]
    [InlineData(1.0 / 30, new[] { 2, 2, 2, 2 })]
    [InlineData(1.0 / 45, new[] { 1, 1, 2, 1 })]
    [InlineData(0.2, new[] { 8, 8, 8, 8 })] // capped; the backlog is dropped
    [InlineData(5.0, new[] { 8, 8, 8, 8 })] // a stall counts as a quarter second
    public void FixedStepsPerFrame(double frameSeconds, int[] expected)
    {
        var clock = new FrameClock();
        // One clock serves all frames in order, because the remainder of each affects the next.
        // The expected array only sets the number of frames here.
        var steps = expected.Select(_ => clock.BeginFrame(frameSeconds)).ToArray();
        Assert.Equal(expected, steps);
    }
}

public class InputTests : EngineTest
{
    [Fact]
    public void KeysAndPointersHaveTheirPhasesOverFrames()
    {
        Host.Input.PressKey(Key.Space);
        Host.Input.PointerDown(1, new Vector2(10, 20));
        Host.RunFrame();
        Assert.True(Input.Input.GetKeyDown(Key.Space));
        Assert.True(Input.Input.GetKey(Key.Space));
        Assert.Equal(PointerPhase.Began, Assert.Single(Input.Input.Pointers).Phase);

        Host.Input.PointerMove(1, new Vector2(15, 20));
        Host.RunFrame();
        Assert.False(Input.Input.GetKeyDown(Key.Space));
        Assert.True(Input.Input.GetKey(Key.Space));
        var moved = Assert.Single(Input.Input.Pointers);
        // Delta is the movement since the previous frame: (15, 20) minus (10, 20) gives (5, 0).
        Assert.Equal((PointerPhase.Moved, new Vector2(5, 0)), (moved.Phase, moved.Delta));

        Host.Input.ReleaseKey(Key.Space);
        Host.Input.PointerUp(1);
        Host.RunFrame();
        Assert.True(Input.Input.GetKeyUp(Key.Space));
        Assert.Equal(PointerPhase.Ended, Assert.Single(Input.Input.Pointers).Phase);

        // A lifted pointer stays listed for the one frame in which it ended, so the game can react
        // to it before it disappears.
        Host.RunFrame();
        Assert.Empty(Input.Input.Pointers);
        Assert.False(Input.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void ATapLastsOneFrameAndWheelAndTextAreOneFrameEach()
    {
        // The press and release arrive together but are spread over two frames, down first and up
        // second, so a quick tap isn't lost.
        Host.Input.TapKey(Key.Escape);
        Host.Input.Wheel(2f);
        Host.Input.Type("AB");
        Host.RunFrame();
        Assert.True(Input.Input.GetKeyDown(Key.Escape));
        Assert.Equal(2f, Input.Input.MouseWheel);
        Assert.Equal("AB", new string(Input.Input.TypedCharacters.ToArray()));
        Host.RunFrame();
        Assert.True(Input.Input.GetKeyUp(Key.Escape));
        Assert.Equal(0f, Input.Input.MouseWheel);
        Assert.Empty(Input.Input.TypedCharacters);
        Assert.Equal(Vector3.Zero, Input.Input.Acceleration);
    }
}

public class TransformTests : EngineTest
{
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(0f, 270f, 0f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations instead of angles, since 350 degrees may come back as -10. The
        // absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void PositiveYawTurnsForwardToTheRightAndChildrenFollowTheirParent()
    {
        var parent = new SceneObject("p");
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        // With no rotation forward is +Z and right is +X; a yaw of 90 degrees turns them to +X and
        // -Z.
        AssertNear(Vector3.UnitX, parent.Transform.Forward);
        AssertNear(-Vector3.UnitZ, parent.Transform.Right);

        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The local offset of 2 along Z follows the parent's turned forward axis, so it adds to X:
        // 10 + 2 = 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);

        // Detaching must keep the world position and rotation, so the local values have to be
        // recalculated.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
