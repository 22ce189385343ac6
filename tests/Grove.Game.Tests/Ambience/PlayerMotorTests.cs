/*
 * Drives a PlayerMotor one fixed frame at a time and checks how pointer input turns, moves and
 * pitches the walker, and how a ground ray sets its height. Each test builds its own Walk, which
 * wires a runtime, a walker object, a camera holder under it and the motor. A test then adds
 * ground boxes if it needs them, calls Frame with a pointer state, and reads positions, angles or
 * captured log lines. Frame sets the pointer before stepping, so the motor sees that input in the
 * same frame.
 */
using System.Numerics;
using System.Reflection;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Ambience;

public class PlayerMotorTests
{
    /// <summary>
    /// Speeds and turn rates are tuned for 50 frames a second, so expected values at this step
    /// carry the factor Dt * 50 = 0.8333.
    /// </summary>
    private const float Dt = 1f / 60f;
    /// <summary>
    /// With 1000 pixels across, one pixel is 0.001 of the width: px 701 lies 0.201 right of the
    /// middle.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 2000;

    private sealed class Walk
    {
        public readonly Runtime Runtime;
        public readonly Log Log = new() { EchoToConsole = false };
        public readonly PlayerMotor Motor;
        public readonly SceneObject Walker;
        public readonly SceneObject Holder;

        /// <summary>
        /// The default snapSpeed of 60 times Dt is 1, so speed and turn reach their targets within
        /// one frame. Tests of easing pass a smaller value.
        /// </summary>
        public Walk(float walkSpeed = 0.1f, float maxRotSpeed = 3f, float snapSpeed = 60f, float height = 1.5f)
        {
            // Capturing starts before the runtime exists, so the log tests compare against
            // everything written from here on.
            Log.StartCapture();
            Runtime = new Runtime(new RuntimeOptions { CatchComponentErrors = false, Log = Log });
            Runtime.Input.SetScreenSize(Width, Height);
            Walker = Runtime.CreateObject("Walker");
            Walker.Transform.Position = new Vector3(0, 5, 0);
            Holder = Runtime.CreateObject("CamHolder", Walker.Transform);
            // The holder begins away from the walker and turned, so the reset test cannot pass on
            // a pose that was already zero.
            Holder.Transform.SetLocalPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(10, 20, 30));
            Motor = new PlayerMotor { maxRotSpeed = maxRotSpeed, snapSpeed = snapSpeed, height = height, camHolder = Holder };
            // The walk speed is the designer's value on a private field.
            typeof(PlayerMotor).GetField("walkSpeed", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Motor, walkSpeed);
            // The motor is attached after its fields are set, so it has the test's values from the
            // moment it joins the walker.
            Walker.AddComponent(Motor);
        }

        /// <summary>
        /// The walker stands on the box's top face, which is center.Y + size.Y / 2: a centre at 1.5
        /// with size 1 gives a top at 2.
        /// </summary>
        public void Ground(Vector3 center, Vector3 size)
        {
            var ground = Runtime.CreateObject("Ground");
            ground.Transform.Position = center;
            ground.AddComponent(new BoxCollider { size = size });
        }

        /// <summary>
        /// The default pointer is the middle of the screen, which means full speed and no turn
        /// while held.
        /// </summary>
        public void Frame(bool held, float px = Width / 2f, float py = Height / 2f)
        {
            Runtime.Input.SetPointer(held, new Vector2(px, py));
            Runtime.Step(Dt);
        }

        /// <summary>
        /// Heading in degrees: 0 faces +Z and positive values turn towards +X.
        /// </summary>
        public float Yaw => MathF.Atan2(Walker.Transform.Forward.X, Walker.Transform.Forward.Z) * MathX.Rad2Deg;
        /// <summary>
        /// Euler angles above 180 are folded to negative ones, so an upward tilt read as 340
        /// becomes -20 and compares with the signed pitch target.
        /// </summary>
        public float Pitch => MathX.ToEuler(Holder.Transform.LocalRotation) is var e && e.X > 180 ? e.X - 360 : e.X;
    }

    /// <summary>
    /// The side is x = px / Width - 0.5. The turn is 3x beyond the dead zone, and the speed is 0.1
    /// * (1 - 2|x|) inside it as well. For px 701, x is 0.201, so the turn is 0.603 and the speed
    /// 0.0598, both before frame scaling.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 0.1f)] // centre: full speed, no turn
    [InlineData(700f, 0f, 0.06f)] // |x| = 0.2 is still inside the dead zone
    [InlineData(300f, 0f, 0.06f)]
    [InlineData(701f, 0.201f * 3f, 0.1f * (1f - 0.402f))]
    [InlineData(1000f, 0.5f * 3f, 0f)] // right edge: turns fastest, no progress
    [InlineData(0f, -0.5f * 3f, 0f)]
    public void The_pointer_side_sets_the_turn_beyond_the_dead_zone_and_the_edges_stop_forward_progress(float px, float turnRate, float speed)
    {
        var w = new Walk();
        w.Frame(held: true, px);

        var frameScale = Dt * 50f;
        Assert.Equal(speed * frameScale, w.Walker.Transform.Position.Z, 4);
        // X stays 0 even in the turning cases, so the step follows the heading from before this
        // frame's turn. For px 701 the new heading would already give about 0.0004.
        Assert.Equal(0f, w.Walker.Transform.Position.X, 4);
        Assert.Equal(turnRate * frameScale, w.Yaw, 3);
    }

    /// <summary>
    /// On a 1024-pixel screen the pointer's side is exact in floats: these are the two pointer values
    /// nearest the dead zone's edge (|x| = 0.2 itself falls between them), on both sides of the screen.
    /// </summary>
    [Theory]
    [InlineData(11744051f, false)] // x just inside 0.2
    [InlineData(11744052f, true)] // the next pointer value, just outside
    [InlineData(5033165f, false)] // the same on the left
    [InlineData(5033164f, true)]
    public void The_dead_zone_ends_exactly_at_a_fifth_of_the_screen_from_its_middle(float pxIn2PowMinus14, bool turns)
    {
        var w = new Walk();
        w.Runtime.Input.SetScreenSize(1024, Height);
        // Dividing by a power of two is exact in floats. Together with the 1024-pixel width the
        // case values are counts of 1/2^24 of the screen, and the right edge, 0.7, falls at
        // 11744051.2.
        var px = pxIn2PowMinus14 / 16384f;
        w.Frame(held: true, px);
        Assert.Equal(turns, MathF.Abs(w.Yaw) > 0f);
        // Just past the edge the turn is already 0.2 * 3 * 0.8333 = 0.5 degrees: it jumps there
        // instead of growing from zero.
        if (turns) Assert.Equal(MathF.Sign(px - 512f) * 0.2f * 3f * Dt * 50f, w.Yaw, 4);
    }

    [Fact]
    public void Speed_eases_towards_its_target_and_glides_to_a_stop_at_the_same_rate_after_release()
    {
        // 6 * Dt = 0.1, so the remaining gap to the target shrinks by a factor of 0.9 each frame.
        var w = new Walk(snapSpeed: 6f); // 10 % of the way each frame
        var steps = new List<float>();
        var last = w.Walker.Transform.Position.Z;
        for (var i = 0; i < 8; i++)
        {
            // Frames 0 to 3 hold the pointer and 4 to 7 release it.
            w.Frame(held: i < 4);
            var z = w.Walker.Transform.Position.Z;
            steps.Add(z - last);
            last = z;
        }

        var full = 0.1f * Dt * 50f;
        // From rest the first step is a tenth of full speed and the second 1 - 0.81 = 0.19 of it.
        Assert.Equal(full * 0.1f, steps[0], 5);
        Assert.Equal(full * (1 - 0.9f * 0.9f), steps[1], 5);
        // The comparison starts at 5 so that both steps of each pair come from released frames.
        for (var i = 5; i < 8; i++) Assert.Equal(steps[i - 1] * 0.9f, steps[i], 5);
        Assert.True(steps[7] > 0f);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 20f)] // dragging down raises the pitch target
    [InlineData(0.3f, 0.5f, -20f)]
    [InlineData(1f, 0f, 90f)] // a whole screen would be 100 degrees: held at the limit
    [InlineData(0f, 1f, -90f)]
    public void A_vertical_drag_pitches_the_camera_holder_within_90_degrees(float fromY, float toY, float pitch)
    {
        var w = new Walk();
        // The first held frame sets the drag's starting point; the second supplies the movement.
        // Dragging from 0.5 to 0.3 of the height gives 0.2 * 100 = 20 degrees.
        w.Frame(held: true, py: fromY * Height);
        w.Frame(held: true, py: toY * Height);
        Assert.Equal(pitch, w.Motor.camRotNew, 3);

        // Releasing must leave the target alone: the holder itself is measured two frames later
        // and has to show the same pitch.
        w.Frame(held: false, py: toY * Height);
        w.Frame(held: false, py: toY * Height);
        Assert.Equal(pitch, w.Pitch, 2);
    }

    [Fact]
    public void A_new_drag_starts_from_the_last_pitch_target()
    {
        var w = new Walk();
        w.Frame(held: true, py: 0.5f * Height);
        w.Frame(held: true, py: 0.4f * Height);
        w.Frame(held: false, py: 0.4f * Height);
        // Pressing at a different height must not count as movement, so the target is still 10.
        // The following drag from 0.8 to 0.65 adds 15 to it.
        w.Frame(held: true, py: 0.8f * Height);
        Assert.Equal(10f, w.Motor.camRotNew, 3);
        w.Frame(held: true, py: 0.65f * Height);
        Assert.Equal(25f, w.Motor.camRotNew, 3);
    }

    [Fact]
    public void The_camera_holder_is_reset_onto_the_walker_before_the_first_frame()
    {
        var w = new Walk();
        w.Frame(held: false);
        Assert.Equal(Vector3.Zero, w.Holder.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, w.Holder.Transform.LocalRotation);
    }

    [Fact]
    public void The_ground_ray_holds_the_walker_at_its_height_above_whatever_is_below()
    {
        // 0.12 * 0.8333 moves the walker 0.1 a frame at full speed.
        var w = new Walk(walkSpeed: 0.12f, height: 1.5f);
        w.Ground(new Vector3(0, 1.5f, 0), new Vector3(10, 1, 10)); // top at 2
        w.Ground(new Vector3(0, 2f, 10), new Vector3(10, 2, 10)); // top at 3, from z = 5

        w.Frame(held: false);
        Assert.True(w.Motor.GroundHit);
        Assert.Equal(3.5f, w.Walker.Transform.Position.Y, 4);

        while (w.Walker.Transform.Position.Z < 7f) w.Frame(held: true);
        // One more frame after the loop gives a ray cast from beyond the edge the chance to set
        // the height. The same is done after the second loop.
        w.Frame(held: true);
        Assert.Equal(4.5f, w.Walker.Transform.Position.Y, 4);

        while (w.Walker.Transform.Position.Z < 20f) w.Frame(held: true);
        w.Frame(held: true);
        Assert.False(w.Motor.GroundHit);
        Assert.Equal(4.5f, w.Walker.Transform.Position.Y, 4); // off the edge: the last height is kept
    }

    [Fact]
    public void A_tilted_walker_casts_its_ground_ray_along_its_own_down()
    {
        var w = new Walk(height: 1.5f);
        // A ray straight down in world space would hit this box and give 2 + 1.5 = 3.5, so the
        // expected 4.5 tells the two directions apart.
        w.Ground(new Vector3(0, 1.5f, 0), new Vector3(1, 1, 10)); // straight below: top at 2
        w.Ground(new Vector3(2, 2.5f, 0), new Vector3(2, 1, 10)); // where the tilted ray goes: top at 3
        // Rolled 40° about z: its down points to +x and meets the plane y = 3 at x = 2·tan 40° ≈ 1.68.
        w.Walker.Transform.Rotation = MathX.Euler(0, 0, 40);

        w.Frame(held: false);
        Assert.True(w.Motor.GroundHit);
        Assert.Equal(4.5f, w.Walker.Transform.Position.Y, 4);
    }

    [Fact]
    public void With_no_ground_below_the_walker_drops_to_height_0_and_stays_there_until_a_ray_hits()
    {
        // Before any hit the remembered ground height is 0, so the walker falls from 5 to 0 in one
        // frame. The later box gives -2 + 1.5 = -0.5.
        var w = new Walk(height: 1.5f);
        w.Frame(held: false);
        Assert.False(w.Motor.GroundHit);
        Assert.Equal(0f, w.Walker.Transform.Position.Y);

        w.Frame(held: false);
        Assert.Equal(0f, w.Walker.Transform.Position.Y);

        w.Ground(new Vector3(0, -3, 0), new Vector3(10, 2, 10)); // top at -2
        w.Frame(held: false);
        Assert.Equal(-0.5f, w.Walker.Transform.Position.Y, 4);
    }

    [Fact]
    public void With_the_debug_channel_on_every_frame_writes_its_lines_in_order()
    {
        var w = new Walk();
        w.Log.DebugEnabled = true;
        w.Ground(new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        w.Frame(held: true, px: 250f, py: 1500f);
        w.Frame(held: false, px: 250f, py: 1500f);

        // The order follows the frame: the ray's result, then the update line, then the pointer
        // position. The released frame lacks the button line.
        Assert.Equal(
            [
                "Did Hit", "on update method.", "on manage tap point-(250.00, 1500.00, 0.00)", "mouse button down",
                "Did Hit", "on update method.", "on manage tap point-(250.00, 1500.00, 0.00)",
            ],
            w.Log.Captured);
    }

    [Fact]
    public void With_the_debug_channel_off_only_the_held_pointer_line_is_written()
    {
        var w = new Walk();
        w.Ground(new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        w.Frame(held: true, px: 250f, py: 1500f);
        w.Frame(held: false, px: 250f, py: 1500f);

        // The exact list shows that the button line does not depend on the debug channel while the
        // ray, update and tap lines do.
        Assert.Equal(["mouse button down"], w.Log.Captured);
    }
}
