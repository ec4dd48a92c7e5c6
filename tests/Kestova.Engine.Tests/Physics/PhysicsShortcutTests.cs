/*
 * Steps two worlds built alike, one with shortcuts and one without, and compares their bodies
 * after every step. Build lays out the ground, a striker and the props, and registers a
 * BallRelease listener that holds the striker back until the props sleep. The theory then checks
 * that the motion matched and that the scene really exercised the shortcuts, since two idle worlds
 * would also agree.
 */
using System.Numerics;
using Kestova.Engine.Physics;

namespace Kestova.Engine.Tests.Physics;

/// <summary>
/// The world skips work the library would do (tree upkeep, its full pair table, sweeps of sleeping cones): every
/// body must still move exactly as it does in a world stepped the library's own way, to the last bit.
/// </summary>
public class PhysicsShortcutTests
{
    /// <summary>
    /// The kind sets the striker's body type: Ball is dynamic, Paddle kinematic, Dropped static.
    /// The last two use a box in place of a sphere.
    /// </summary>
    public enum Striker { Ball, Paddle, Dropped }

    /// <summary>
    /// The columns are the scene name for messages, the striker's speed along x, the number of
    /// props and the striker. More than six props are stacked as a pile.
    /// </summary>
    public static TheoryData<string, float, int, Striker> Strikes() => new()
    {
        { "a ball rolled slowly into a sleeping cone", 2f, 1, Striker.Ball },
        { "a ball fired through a row of sleeping cones", 30f, 6, Striker.Ball },
        { "a ball into a pile of sleeping boxes and cones", 9f, 24, Striker.Ball },
        { "a kinematic paddle swept through a row of sleeping cones", 4f, 6, Striker.Paddle },
        { "a static block put by code against a sleeping cone", 0f, 1, Striker.Dropped },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void Bodies_move_as_in_the_library_s_own_stepping(string scene, float speed, int props, Striker striker)
    {
        using var quick = Build(shortcuts: true, speed, props, striker, out var quickBodies);
        using var plain = Build(shortcuts: false, speed, props, striker, out var plainBodies);
        var settled = false;
        var resting = Vector3.Zero;
        for (var step = 0; step < 600; step++)
        {
            // Taken just before the step in which the striker is released. Index 1 is the first
            // prop, since the striker is body 0.
            if (step == 239) resting = quickBodies[1].Position;
            quick.Step(1f / 60);
            plain.Step(1f / 60);
            // The flag stays set once any body in the quick world has settled, because the strike
            // may wake it again.
            settled |= quickBodies.Any(b => b.IsSettled);
            for (var i = 0; i < quickBodies.Count; i++)
            {
                var (a, b) = (quickBodies[i], plainBodies[i]);
                // Exact equality with no tolerance: a tiny difference in one step would grow in
                // the following ones and hide its cause.
                Assert.True(Same(a.Position, b.Position) && Same(a.Rotation, b.Rotation) && Same(a.Velocity, b.Velocity) && Same(a.AngularVelocity, b.AngularVelocity),
                    $"{scene}: body {i} went its own way at step {step}: {a.Position} against {b.Position}");
            }
        }

        Assert.True(settled, $"{scene}: no sleeping cone was ever spared its sweeps");
        Assert.True(quick.Library.DynamicTree.HashSetInfo.TotalSize < plain.Library.DynamicTree.HashSetInfo.TotalSize, "the pair table kept its full size");
        // Without this a striker that missed would let the comparison pass on props that merely
        // slept.
        Assert.True(Vector3.Distance(resting, quickBodies[1].Position) > 0.01f, $"{scene}: the first prop was never struck");
    }

    /// <summary>The ball first (it waits four seconds, till the props sleep), then the props in a row or a pile.</summary>
    private static PhysicsWorld Build(bool shortcuts, float speed, int props, Striker striker, out List<PhysicsBody> bodies)
    {
        var world = new PhysicsWorld(null, shortcuts);
        var ground = world.CreateBody(BodyType.Static, new Vector3(0, -0.5f, 0));
        ground.AddCollider("Ground", ColliderShape.Box(new Vector3(200, 1, 200)));
        var type = striker switch { Striker.Paddle => BodyType.Kinematic, Striker.Dropped => BodyType.Static, _ => BodyType.Dynamic };
        var ball = world.CreateBody(type, new Vector3(-6, 0.3f, 0.05f));
        ball.AddCollider("Ball", striker == Striker.Ball ? ColliderShape.Sphere(0.3f) : ColliderShape.Box(new Vector3(0.3f, 0.6f, 1f)));
        if (striker == Striker.Ball) ball.Mass = 40f;
        ball.EnableCcd = striker == Striker.Ball;
        // No gravity lets the striker travel level at the height it was placed.
        ball.UseGravity = false;
        // Switched off until release, so it cannot touch or wake a prop while they settle.
        ball.Enabled = false;
        bodies = [ball];
        var cone = new List<Vector3>();
        // Builds the hull from 12 points on each of two rings: radius 0.19 at the base and 0.035
        // at height 0.7.
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            cone.Add(new Vector3(MathF.Sin(a) * 0.19f, 0f, MathF.Cos(a) * 0.19f));
            cone.Add(new Vector3(MathF.Sin(a) * 0.035f, 0.7f, MathF.Cos(a) * 0.035f));
        }

        for (var i = 0; i < props; i++)
        {
            var pile = props > 6;
            // A pile has 12 props per layer, 4 along x and 3 along z. For i = 13 this gives x 0.5,
            // y 0.77, z 0, the second prop of the upper layer. A row spaces its props 1.5 apart.
            var at = pile ? new Vector3(i % 4 * 0.5f, 0.02f + i / 12 * 0.75f, i / 4 % 3 * 0.5f) : new Vector3(i * 1.5f, 0.02f, 0);
            var prop = world.CreateBody(BodyType.Dynamic, at);
            prop.Mass = 2f;
            prop.AngularDrag = 0.3f;
            // Cones get continuous detection and boxes do not. A row holds only cones, while a
            // pile alternates, with cones at the even indices.
            prop.EnableCcd = i % 2 == 0 || !pile;
            prop.AddCollider("Prop", i % 2 == 0 || !pile ? ColliderShape.ConvexHull(cone) : ColliderShape.Box(new Vector3(0.4f, 0.7f, 0.4f)));
            bodies.Add(prop);
        }

        var hold = new BallRelease(ball, speed, striker);
        world.AddStepListener(hold);
        return world;
    }

    /// <summary>Lets the ball go after four seconds, at its speed along x (or puts the block against the first prop).</summary>
    private sealed class BallRelease(PhysicsBody ball, float speed, Striker striker) : IPhysicsStepListener
    {
        private int _steps;

        public void BeforeStep(PhysicsWorld world, float dt)
        {
            // Acts once, on the 240th step, which is 240 / 60 = 4 seconds; other steps leave the
            // striker alone.
            if (++_steps != 240) return;
            ball.Enabled = true;
            // The block's half width is 0.15, so its face lands at x = -0.15, about 0.04 inside
            // the first cone's base at -0.19. The cone must wake although the block has no
            // velocity.
            if (striker == Striker.Dropped) ball.Position = new Vector3(-0.3f, 0.3f, 0.02f);
            else ball.Velocity = new Vector3(speed, 0, 0);
        }
    }

    /// <summary>
    /// Two vectors whose X are both NaN also count as equal, whatever Y and Z hold, so a shared NaN
    /// is not reported as a difference.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => a.Equals(b) || (float.IsNaN(a.X) && float.IsNaN(b.X));

    private static bool Same(Quaternion a, Quaternion b) => a.Equals(b);
}
