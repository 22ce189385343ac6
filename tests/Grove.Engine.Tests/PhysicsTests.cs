/*
 * Runs the physics of a real runtime and compares the results with hand-computed mechanics. Small
 * helpers build balls, boxes and a ground; a test then steps the runtime, changes something and
 * reads velocities, transforms, impacts or ray hits. Most expected numbers come from closed
 * formulas, with tolerances that leave room for stepwise integration. Many ray checks deliberately
 * run without a step after a change, because queries must see the current state of transforms,
 * layers and flags.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The force and torque rows below write 0.02 out by hand, so they hold only while the fixed
    /// step is 0.02 s. At that length 50 steps are one second.
    /// </summary>
    private const float Step = GameTime.FixedStep;
    private static readonly Vector3 G = new(0f, -9.81f, 0f);

    /// <summary>
    /// Compares by straight-line distance, not per component. A NaN in either vector makes the
    /// comparison false, so it fails the test instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>One frame per fixed step, so each frame runs exactly one physics step.</summary>
    private static void Run(Runtime rt, int steps)
    {
        for (var i = 0; i < steps; i++) rt.Step(Step);
    }

    /// <summary>
    /// Adds the collider before the body and leaves the mass at its default, which the throw and
    /// torque tests rely on being 1.
    /// </summary>
    private static Rigidbody Ball(Runtime rt, Vector3 at, float radius = 0.5f)
    {
        var o = rt.CreateObject("Ball");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The position is set in world space after parenting, so it holds whatever the parent's pose
    /// is. Without a Rigidbody the box is a static collider.
    /// </summary>
    private static BoxCollider Box(Runtime rt, string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// One unit thick and centred at y -0.5, so its top face is at y 0 and a ball of radius 0.5
    /// rests with its centre at 0.5.
    /// </summary>
    private static BoxCollider Ground(Runtime rt) => Box(rt, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));

    [Theory]
    [InlineData(1.5f)]
    [InlineData(5f)]
    public void Landing_raises_one_impact_about_the_speed_it_came_in_with_and_resting_raises_none(float height)
    {
        using var rt = TestRuntime.Create();
        Ground(rt);
        // The extra 0.5 is the ball's radius, so height is the gap it really falls through: 1.5
        // gives about 5.4 at contact and 5 gives about 9.9.
        var ball = Ball(rt, new Vector3(0f, height + 0.5f, 0f));
        var impacts = new List<(int Step, float Change)>();
        var step = 0;
        // The handler captures the variable step itself, so it records the step running when the
        // impact comes. That is why the loop below counts with this outer variable.
        ball.Impact += change => impacts.Add((step, change));
        for (; step < 200; step++) rt.Step(Step);
        var speed = MathF.Sqrt(2f * 9.81f * height);
        Assert.NotEmpty(impacts);
        // The upper bound is above the landing speed because a bounce adds its outgoing speed to
        // the change in velocity.
        Assert.InRange(impacts[0].Change, speed * 0.8f, speed * 1.3f);
        // The small bounce after is far softer, and once it rests nothing more comes.
        Assert.All(impacts.Skip(1), i => Assert.True(i.Change < impacts[0].Change * 0.5f));
        // The 5 unit fall takes about one second, or 50 steps, which leaves some 70 more for the
        // bounce to die down.
        Assert.True(impacts[^1].Step < 120, $"an impact at step {impacts[^1].Step} while resting");
    }

    [Fact]
    public void A_free_body_falls_half_g_t_squared_and_its_transform_follows()
    {
        using var rt = TestRuntime.Create();
        var ball = Ball(rt, new Vector3(0f, 100f, 0f));

        // Frames of 1/60 s do not line up with the fixed step, so this also checks that frame time
        // is gathered into fixed steps: one second must give 50 of them.
        for (var i = 0; i < 60; i++) rt.Step(1f / 60f);

        var drop = 100f - ball.Transform.Position.Y;
        // Updating speed before position overshoots the formula: 9.81 × 0.02² × (50 × 51 / 2) is
        // about 5.00 against 4.905, inside the tolerance.
        Near(0.5f * 9.81f, drop, 0.15f);
        // One step adds about 0.196, four times this tolerance, so a single missing or extra step
        // fails here.
        Near(-9.81f, ball.Velocity.Y, 0.05f);
        Near(0f, ball.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void Switching_gravity_off_stops_the_acceleration_at_the_very_next_step_and_on_restarts_it()
    {
        using var rt = TestRuntime.Create();
        var ball = Ball(rt, new Vector3(0f, 100f, 0f));
        Run(rt, 25);
        var falling = ball.Velocity;

        ball.UseGravity = false;
        Run(rt, 1);
        Near(falling, ball.Velocity, 1e-4f);
        // Ten more steps at an unchanged velocity also show that no linear damping is at work by
        // default.
        Run(rt, 10);
        Near(falling, ball.Velocity, 1e-4f);

        ball.UseGravity = true;
        Run(rt, 1);
        Near(falling + G * Step, ball.Velocity, 1e-4f);
    }

    /// <summary>
    /// With mass 2, Force gives time step / mass, Impulse gives 1 / mass, and the other two leave
    /// mass out. The impulse row turns (3, 4, -5) into (1.5, 2, -2.5).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f / 2f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void Each_force_mode_changes_velocity_by_its_own_rule(ForceMode mode, float perUnit)
    {
        using var rt = TestRuntime.Create();
        var ball = Ball(rt, new Vector3(0f, 10f, 0f));
        ball.mass = 2f;
        ball.UseGravity = false;
        var force = new Vector3(3f, 4f, -5f);

        ball.AddForce(force, mode);
        Run(rt, 1);

        Near(force * perUnit, ball.Velocity, 1e-4f);
    }

    [Fact]
    public void The_seed_throw_gives_thirteen_forward_and_eight_up_even_after_the_seed_fell_asleep()
    {
        using var rt = TestRuntime.Create();
        var seed = Ball(rt, new Vector3(0f, 1f, 0f), 0.2f);
        seed.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        seed.UseGravity = false;
        // With gravity off nothing moves the seed, so three seconds are enough for it to fall
        // asleep. The force below must then wake it as well as push it.
        Run(rt, 150);
        Assert.True(seed.IsSleeping);

        var t = seed.Transform;
        seed.UseGravity = true;
        // For mass 1 over one step, 650 × 0.02 = 13 and 400 × 0.02 = 8; gravity takes about 0.196
        // from the upward part.
        seed.AddForce(650f * t.Forward + 400f * t.Up, ForceMode.Force);
        Run(rt, 1);

        // Forward is +x after the turn; gravity has acted for the one step as well.
        Near(new Vector3(13f, 8f + G.Y * Step, 0f), seed.Velocity, 1e-3f);
        // The new velocity already moves the seed within the same step: 13 × 0.02 = 0.26.
        Assert.True(seed.Transform.Position.X > 0.2f);
    }

    [Theory]
    [InlineData("sphere", ForceMode.Force, 0.02f / 0.1f)]
    [InlineData("sphere", ForceMode.Impulse, 1f / 0.1f)]
    [InlineData("sphere", ForceMode.VelocityChange, 1f)]
    [InlineData("sphere", ForceMode.Acceleration, 0.02f)]
    [InlineData("box", ForceMode.Impulse, 6f)]
    [InlineData("none", ForceMode.Impulse, 1f)]
    public void Torque_turns_the_body_through_the_inertia_of_its_collider_and_mass(string collider, ForceMode mode, float perUnit)
    {
        // Solid sphere r = 0.5, m = 1: I = 0.4·m·r² = 0.1. Unit cube, m = 1: I = m·(1 + 1)/12 = 1/6. No collider: unit inertia.
        using var rt = TestRuntime.Create();
        var o = rt.CreateObject("Spinner");
        o.Transform.Position = new Vector3(0f, 10f, 0f);
        if (collider == "sphere") o.AddComponent<SphereCollider>();
        if (collider == "box") o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // Any damping would shrink the spin during the 50 steps and spoil both the speed and the
        // angle below.
        body.angularDamping = 0f;

        var torque = new Vector3(0f, 0.05f, 0f);
        body.AddTorque(torque, mode);
        Run(rt, 1);
        // For the sphere an impulse of 0.05 gives 0.5 rad/s and for the cube 0.3, while
        // VelocityChange skips inertia and gives 0.05.
        var spin = torque.Y * perUnit;
        Near(new Vector3(0f, spin, 0f), body.AngularVelocity, 1e-4f);

        // The first step plus these 49 make one second, so the angle in radians equals the spin.
        // The torque must act in the first step only, or the body would keep speeding up and turn
        // too far.
        Run(rt, 49);
        var turned = MathX.Angle(Quaternion.Identity, o.Transform.Rotation) * MathX.Deg2Rad;
        Near(spin * 50f * Step, turned, 0.01f);
    }

    [Fact]
    public void A_ball_dropped_on_a_static_ground_box_comes_to_rest_on_top_of_it()
    {
        using var rt = TestRuntime.Create();
        Ground(rt);
        var ball = Ball(rt, new Vector3(0f, 3f, 0f));

        // Four seconds cover the fall of 2.5 units and the settling. The check on velocity rules
        // out a ball that merely passes through the resting height.
        Run(rt, 200);

        Near(0.5f, ball.Transform.Position.Y, 0.03f);
        Near(Vector3.Zero, ball.Velocity, 0.05f);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_distance_and_owner_and_passes_the_collider_it_starts_in()
    {
        using var rt = TestRuntime.Create();
        // Two units deep around z 5, so the near face is at z 4 and the far one at z 6.
        var near = Box(rt, "Near", new Vector3(0f, 0f, 5f), new Vector3(1f, 1f, 2f));
        Box(rt, "Far", new Vector3(0f, 0f, 10f), Vector3.One);
        var ball = Ball(rt, new Vector3(3f, 0f, 5f));
        ball.UseGravity = false;

        // The direction has length 7, yet the distance must come back as 4: it is measured in
        // world units, not in multiples of the direction.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 7f), out var hit));
        Near(new Vector3(0f, 0f, 4f), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);
        Near(4f, hit.Distance);
        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Null(hit.Rigidbody);

        // Starts beside the near box, whose side ends at x 0.5. The ball's surface is at x 2.5,
        // 1.5 away from x 1.
        Assert.True(rt.Physics.Raycast(new Ray(new Vector3(1f, 0f, 5f), 3f * Vector3.UnitX), out hit));
        Assert.Same(ball, hit.Rigidbody);
        Near(1.5f, hit.Distance);

        // Starts at the centre of the near box, which must be passed over; the far box's face at z
        // 9.5 is 4.5 away.
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out hit));
        Assert.NotSame(near, hit.Collider);
        Near(4.5f, hit.Distance);

        // The nearest face is at 4, so a limit of 3.9 must miss it.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 3.9f));
        Assert.False(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_ray_passes_colliders_outside_its_layer_mask_and_triggers_unless_asked()
    {
        using var rt = TestRuntime.Create();
        var front = Box(rt, "Front", new Vector3(0f, 0f, 5f), Vector3.One);
        front.SceneObject.Layer = 3;
        // The trigger stands in front of both solid boxes, so it would win any ray that did not
        // leave triggers out.
        var trigger = Box(rt, "Trigger", new Vector3(0f, 0f, 3f), Vector3.One);
        trigger.isTrigger = true;
        var back = Box(rt, "Back", new Vector3(0f, 0f, 10f), Vector3.One);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(front, hit.Collider);
        // The mask has one bit per layer. Inverting 1 << 3 admits all layers but the front box's,
        // and 1 << 7 below admits one that no box here is on.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, layerMask: ~(1 << 3)));
        Assert.Same(back, hit.Collider);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Same(trigger, hit.Collider);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 7));
    }

    [Fact]
    public void Colliders_of_inactive_objects_and_disabled_colliders_are_not_hit_until_they_come_back()
    {
        using var rt = TestRuntime.Create();
        var parent = rt.CreateObject("Branch");
        var fruit = Box(rt, "Fruit", new Vector3(0f, 0f, 5f), Vector3.One, parent.Transform);

        // Only the parent is switched off. The fruit's collider must follow its state in the
        // hierarchy, not just its own flag.
        parent.SetActive(false);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        parent.SetActive(true);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        fruit.Enabled = false;
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        fruit.Enabled = true;
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        rt.Destroy(fruit.SceneObject);
        // Destruction is checked after a step has run, and the count then shows that the collider
        // has left the static set, not just that rays miss it.
        rt.Step(1f / 60f);
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, rt.Physics.StaticColliderCount);
    }

    [Fact]
    public void A_static_collider_is_hit_where_its_transform_or_its_parent_has_moved_it_without_a_step()
    {
        using var rt = TestRuntime.Create();
        var tree = rt.CreateObject("Tree");
        var fruit = Box(rt, "Fruit", new Vector3(0f, 0f, 5f), Vector3.One, tree.Transform);
        // This first ray sees the box at its old place, so the later ones prove that a moved
        // collider is brought up to date between queries.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        fruit.Transform.LocalPosition = new Vector3(0f, 2f, 5f);
        // The box now spans y 1.5 to 2.5, so a ray along y 0 passes below it.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, out var hit));
        Near(4.5f, hit.Distance);

        tree.Transform.Position = new Vector3(10f, 0f, 0f);
        tree.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Assert.False(rt.Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.UnitZ, out _));
        // The parent's scale doubles both the offset (now y 4, z 10) and the box (now 2 wide).
        Assert.True(rt.Physics.Raycast(new Vector3(10f, 4f, 0f), Vector3.UnitZ, out hit));
        Near(9f, hit.Distance);
        Assert.Same(fruit, hit.Collider);
    }

    [Fact]
    public void A_collider_added_before_the_rigid_body_becomes_its_shape_and_returns_to_static_without_it()
    {
        using var rt = TestRuntime.Create();
        Ground(rt);
        var o = rt.CreateObject("Fruit");
        o.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        // Without a body the box is static and must hang at y 5; it starts to fall only once the
        // Rigidbody is added.
        Run(rt, 10);
        Near(5f, o.Transform.Position.Y, 1e-5f);

        var body = o.AddComponent<Rigidbody>();
        Run(rt, 150);
        Near(0.5f, o.Transform.Position.Y, 0.03f);
        Assert.Same(body, box.AttachedRigidbody);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Rigidbody);
        // The box rests with its top at y 1, nine below the ray's start.
        Near(9f, hit.Distance, 0.03f);

        rt.Destroy(body);
        // The step lets the destruction take effect. The collider outlives its body and must be
        // found again as a static one, with no body in the hit.
        rt.Step(Step);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(0, rt.Physics.BodyCount);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(box, hit.Collider);
        Assert.Null(hit.Rigidbody);
    }

    [Theory]
    [InlineData("ignore layers")]
    [InlineData("ground becomes a trigger")]
    [InlineData("ground disabled")]
    [InlineData("ground inactive")]
    [InlineData("ball moves to an ignored layer")]
    public void A_resting_ball_falls_through_once_the_pair_may_no_longer_collide(string change)
    {
        using var rt = TestRuntime.Create();
        var ground = Ground(rt);
        ground.SceneObject.Layer = 2;
        var ball = Ball(rt, new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = 5;
        // This pair is ignored from the start, but the ball is on layer 5 and still lands. It
        // matters only in the case that moves the ball to layer 7.
        rt.Physics.IgnoreLayerCollision(7, 2);
        Run(rt, 100);
        Near(0.5f, ball.Transform.Position.Y, 0.03f);
        // The ball must be asleep here, since the point is that each change wakes it or otherwise
        // ends its rest.
        Assert.True(ball.IsSleeping);

        switch (change)
        {
            case "ignore layers": rt.Physics.IgnoreLayerCollision(5, 2); break;
            case "ground becomes a trigger": ground.isTrigger = true; break;
            case "ground disabled": ground.Enabled = false; break;
            case "ground inactive": ground.SceneObject.SetActive(false); break;
            case "ball moves to an ignored layer": ball.SceneObject.Layer = 7; break;
        }
        Run(rt, 50);

        // One second of free fall takes the ball from 0.5 to about -4.4, well past the limit.
        Assert.True(ball.Transform.Position.Y < -2f, $"y {ball.Transform.Position.Y}");
        // The pair was registered as (7, 2) and is asked for as (2, 7), so the order of the layers
        // must not matter.
        Assert.True(rt.Physics.IsLayerCollisionIgnored(2, 7));
        Assert.False(rt.Physics.IsLayerCollisionIgnored(2, 6));
    }

    [Fact]
    public void Rotation_and_center_place_the_volume_on_static_and_dynamic_colliders()
    {
        using var rt = TestRuntime.Create();
        var turned = Box(rt, "Turned", new Vector3(0f, 0f, 5f), Vector3.One);
        turned.Transform.Rotation = MathX.Euler(0f, 30f, 0f);

        // +30° about y turns the box's near face normal (−z) to (−sin 30°, 0, −cos 30°).
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Near(new Vector3(-0.5f, 0f, -MathF.Sqrt(3f) / 2f), hit.Normal);
        // The face is 0.5 from the centre along its normal, but the ray meets it at 30°, so the
        // distance is 5 - 0.5 / cos 30°, about 4.42.
        Near(5f - 0.5f / (MathF.Sqrt(3f) / 2f), hit.Distance);

        var shifted = Box(rt, "Shifted", new Vector3(0f, 0f, 3f), Vector3.One);
        // The centre is in local space: a quarter turn about y carries +z to +x, which puts the
        // volume at (2, 0, 3). The downward ray meets its top at y 0.5.
        shifted.center = new Vector3(0f, 0f, 2f);
        shifted.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Assert.True(rt.Physics.Raycast(new Vector3(2f, 5f, 3f), -Vector3.UnitY, out hit));
        Assert.Same(shifted, hit.Collider);
        Near(4.5f, hit.Distance);

        var o = rt.CreateObject("Offset");
        o.Transform.Position = new Vector3(0f, 10f, 5f);
        o.AddComponent<SphereCollider>().center = new Vector3(2f, 0f, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        Assert.True(rt.Physics.Raycast(new Vector3(2f, 10f, 0f), Vector3.UnitZ, out hit));
        Assert.Same(body, hit.Rigidbody);
        Near(4.5f, hit.Distance);

        // The same turn carries the local offset +x to -z, so the sphere moves to (0, 10, 3) and
        // its surface is 2.5 from the ray's start. No step runs in between.
        o.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Assert.True(rt.Physics.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitZ, out hit));
        Near(2.5f, hit.Distance);
    }

    [Fact]
    public void Moving_a_body_from_code_teleports_it_and_a_parented_body_writes_its_world_pose()
    {
        using var rt = TestRuntime.Create();
        var holder = rt.CreateObject("Holder");
        // The holder is rolled a quarter turn, so a world fall written as a local one would send
        // the seed sideways.
        holder.Transform.SetPositionAndRotation(new Vector3(10f, 20f, 0f), MathX.Euler(0f, 0f, 90f));
        var seed = rt.CreateObject("Seed", holder.Transform);
        seed.AddComponent<SphereCollider>();
        var body = seed.AddComponent<Rigidbody>();
        Run(rt, 50);

        // The holder's roll must not bend the fall: the seed drops straight down in the world.
        Near(new Vector3(10f, 20f - 5f, 0f), seed.Transform.Position, 0.15f);

        // A world position set from code must replace the body's simulated one. Velocity and
        // gravity are cleared so that any later drift could come only from the old pose returning.
        seed.Transform.Position = new Vector3(0f, 50f, 3f);
        body.Velocity = Vector3.Zero;
        body.UseGravity = false;
        Run(rt, 5);
        Near(new Vector3(0f, 50f, 3f), seed.Transform.Position, 1e-4f);
        Near(Vector3.Zero, body.Velocity, 1e-5f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_its_transform()
    {
        using var rt = TestRuntime.Create();
        var platform = Ball(rt, new Vector3(0f, 5f, 0f));
        platform.IsKinematic = true;
        // An impulse of 100 would throw an ordinary ball far along x within these 20 steps.
        platform.AddForce(Vector3.UnitX * 100f, ForceMode.Impulse);
        Run(rt, 20);
        Near(new Vector3(0f, 5f, 0f), platform.Transform.Position, 1e-5f);

        // The platform is moved and queried with no step in between, so the ray must use the new
        // transform: 5 - 0.5 = 4.5.
        platform.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Near(4.5f, hit.Distance);
    }
}
