using System.Numerics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

/// <summary>What the window leaves out: renderers its camera cannot see, and frames of a screen where nothing changed.</summary>
public class FrameSkippingTests
{
    // A camera at the origin looking along +z, 60° high, square picture, seeing from 0.1 to 100.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 1f, 0.1f, 100f));

    private static readonly Bounds UnitBox = new(Vector3.Zero, Vector3.One);

    [Theory]
    [InlineData(0, 0, 10, true)] // straight ahead
    [InlineData(0, 0, -10, false)] // behind the camera
    [InlineData(-30, 0, 10, false)] // far off to the left
    [InlineData(0, 30, 10, false)] // far above
    [InlineData(0, 0, 150, false)] // beyond the far plane
    [InlineData(6.2, 0, 10, true)] // only its inner edge reaches into the picture
    [InlineData(0, 0, 0, true)] // around the eye
    public void A_box_is_kept_only_when_part_of_it_may_be_in_view(float x, float y, float z, bool kept) =>
        Assert.Equal(kept, View.MayShow(UnitBox, Matrix4x4.CreateTranslation(x, y, z)));

    [Fact]
    public void The_model_matrix_turns_and_scales_the_box_before_the_test()
    {
        // A long thin box off to the side shows only when turned to point into the view.
        var rod = new Bounds(new Vector3(10, 0, 0), new Vector3(20, 0.2f, 0.2f));
        var aside = Matrix4x4.CreateTranslation(-15, 0, 10);
        Assert.False(View.MayShow(rod, Matrix4x4.CreateScale(0.1f) * aside));
        Assert.True(View.MayShow(rod, aside));
        Assert.True(View.MayShow(rod, Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 30)));
    }

    [Fact]
    public void A_sun_s_box_culls_like_a_camera_so_casters_out_of_sight_can_still_throw_a_shadow()
    {
        // A sun looking straight down on a 20 m square, depth mapped onto GL's [-1, 1].
        var sun = new Frustum(
            Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 30, 0), Vector3.Zero, Vector3.UnitZ)
            * Matrix4x4.CreateOrthographicLeftHanded(20, 20, 1, 60)
            * new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1));
        Assert.True(sun.MayShow(UnitBox, Matrix4x4.CreateTranslation(9, 5, -9)));
        Assert.False(sun.MayShow(UnitBox, Matrix4x4.CreateTranslation(12, 0, 0)));
        Assert.False(sun.MayShow(UnitBox, Matrix4x4.CreateTranslation(0, 40, 0)));
    }

    [Fact]
    public void A_frame_is_drawn_on_a_change_and_otherwise_rarely_on_a_still_screen()
    {
        var pacer = new FramePacer(60);
        Assert.True(pacer.ShouldDraw(0.00, still: true, changed: false)); // the first frame
        Assert.False(pacer.ShouldDraw(0.05, still: true, changed: false));
        Assert.True(pacer.ShouldDraw(0.06, still: true, changed: true));
        Assert.False(pacer.ShouldDraw(0.90, still: true, changed: false));
        Assert.True(pacer.ShouldDraw(1.07, still: true, changed: false)); // a second without a change
        Assert.True(pacer.ShouldDraw(1.08, still: false, changed: true));
        Assert.False(pacer.ShouldDraw(1.20, still: false, changed: false));
        Assert.True(pacer.ShouldDraw(1.34, still: false, changed: false)); // a playing screen looks again sooner
        Assert.True(pacer.ShouldDraw(1.35, still: false, changed: false, moved: true));
    }

    [Fact]
    public void A_still_screen_shows_what_moves_by_itself_a_few_times_a_second_and_answers_input_at_once()
    {
        var pacer = new FramePacer(60);
        Assert.True(pacer.ShouldDraw(0.000, still: true, changed: false, moved: true));
        Assert.False(pacer.ShouldDraw(0.017, still: true, changed: false, moved: true));
        Assert.False(pacer.ShouldDraw(0.483, still: true, changed: false, moved: true));
        Assert.True(pacer.ShouldDraw(0.500, still: true, changed: false, moved: true));
        Assert.True(pacer.ShouldDraw(0.517, still: true, changed: true, moved: true)); // a click
    }

    // Runs the host's pacing on a fake clock: each frame starts when the one before ended.
    private static List<double> FrameLengths(double seconds, Func<double, (bool Input, bool Idle)> at, int fps)
    {
        var pacer = new FramePacer(fps);
        var calm = new CalmPacing();
        var lengths = new List<double>();
        for (var now = 0.0; now < seconds;)
        {
            var (input, idle) = at(now);
            // Each frame's own work takes a millisecond; an uncapped frame ends with it.
            var end = Math.Max(now + 0.001, pacer.EndOfFrame(now, calm.IsCalm(now, allowed: true, input, idle)));
            lengths.Add(end - now);
            now = end;
        }
        return lengths;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(0)] // uncapped runs calm at the same rate
    public void After_five_quiet_seconds_frames_run_at_30_and_the_frame_of_an_input_is_at_full_rate_again(int fps)
    {
        var full = fps == 0 ? 0.001 : 1.0 / fps;
        var tapped = false;
        var lengths = FrameLengths(9, now => (Input: now >= 7 && !tapped && (tapped = true), Idle: true), fps: fps);
        var times = new List<double>();
        var t = 0.0;
        foreach (var length in lengths)
        {
            times.Add(t);
            t += length;
        }
        double LengthAt(double time) => lengths[times.FindLastIndex(x => x <= time)];
        Assert.Equal(full, LengthAt(4.9), 6);
        Assert.Equal(1.0 / CalmPacing.FramesPerSecond, LengthAt(6.0), 6);
        Assert.Equal(full, lengths[times.FindIndex(x => x >= 7)], 6); // the input's own frame
        Assert.Equal(full, LengthAt(8.9), 6); // five seconds have not passed since it
    }

    [Theory]
    [InlineData(true, false, false)] // a fruit falling, say: not idle motion
    [InlineData(false, true, false)] // the run or the player's setting says Full
    [InlineData(true, true, true)]
    public void Only_idle_motion_with_calm_allowed_ever_calms(bool allowed, bool idle, bool calms)
    {
        var calm = new CalmPacing();
        Assert.False(calm.IsCalm(0, allowed, input: false, idle));
        Assert.Equal(calms, calm.IsCalm(CalmPacing.DelaySeconds + 1, allowed, input: false, idle));
    }

    [Fact]
    public void Motion_restarts_the_quiet_delay()
    {
        var calm = new CalmPacing();
        Assert.False(calm.IsCalm(0, allowed: true, input: false, onlyIdleMotion: true));
        Assert.False(calm.IsCalm(4, allowed: true, input: false, onlyIdleMotion: false)); // coins fly
        Assert.False(calm.IsCalm(8.9, allowed: true, input: false, onlyIdleMotion: true));
        Assert.True(calm.IsCalm(9, allowed: true, input: false, onlyIdleMotion: true));
    }

    private static (Runtime Runtime, MeshRenderer Renderer, UiText Label, ParticleBurst Burst) SignatureScene()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        runtime.CreateObject("Camera").AddComponent<Camera>();
        var box = runtime.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Cube(Vector3.One);
        renderer.material = new Material(new Color(0.5f, 0.5f, 0.5f));
        var label = runtime.CreateObject("Label").AddComponent<UiText>();
        label.text = "12";
        var burst = runtime.CreateObject("Burst").AddComponent<ParticleBurst>();
        runtime.Step(0.02f);
        return (runtime, renderer, label, burst);
    }

    // Which parts of the signature move: the 3D view's, the interface's, and the view's without its
    // renderers (which must stand while only idle motion moves, for the 3D to be thinned).
    [Theory]
    [InlineData("moved", true, false, false)]
    [InlineData("mesh", true, false, false)]
    [InlineData("colour", true, false, false)]
    [InlineData("text", false, true, false)]
    [InlineData("hidden", false, true, false)]
    [InlineData("camera", true, false, true)]
    [InlineData("antialiasing", true, false, true)]
    [InlineData("added", true, false, true)] // a renderer came: not the sway
    public void A_frame_s_signature_moves_with_what_its_picture_is_made_of(string change, bool scene, bool ui, bool view)
    {
        var (runtime, renderer, label, _) = SignatureScene();
        using var _runtime = runtime;
        var before = PictureSignature.Of(runtime);
        var (sceneBefore, uiBefore, viewBefore) = (PictureSignature.OfScene(runtime), PictureSignature.OfInterface(runtime), PictureSignature.OfView(runtime));
        Assert.NotNull(before);
        Assert.Equal(before, PictureSignature.Of(runtime));
        switch (change)
        {
            case "moved": renderer.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "mesh": renderer.mesh!.Vertices[0] += Vector3.UnitY; renderer.mesh.MarkChanged(); break;
            case "colour": renderer.material!.Color = new Color(0.5f, 0.5f, 0.6f); break;
            case "text": label.text = "13"; break;
            case "hidden": label.SceneObject.SetActive(false); break;
            case "camera": Camera.MainOf(runtime)!.clearColor = new Color(1, 0, 0); break;
            case "antialiasing": runtime.Display.Antialiasing = AntialiasingMode.Off; break;
            case "added":
                var other = runtime.CreateObject("Other").AddComponent<MeshRenderer>();
                (other.mesh, other.material) = (renderer.mesh, renderer.material);
                break;
        }
        Assert.NotEqual(before, PictureSignature.Of(runtime));
        Assert.Equal((scene, ui, view), (PictureSignature.OfScene(runtime) != sceneBefore, PictureSignature.OfInterface(runtime) != uiBefore,
            PictureSignature.OfView(runtime) != viewBefore));
    }

    // Frames of a steady rate for a second: how many draw the 3D view, given whether only idle motion moves.
    private static int ViewsDrawn(int fps, bool calm, Func<int, bool> onlyIdle)
    {
        var thinning = new IdleThinning();
        var drawn = 0;
        for (var i = 0; i < fps; i++)
        {
            var now = i / (double)fps;
            if (thinning.Keeps(now, i, onlyIdle(i), calm)) continue;
            thinning.Drawn(now, i);
            drawn++;
        }
        return drawn;
    }

    [Theory]
    [InlineData(60, false, true, IdleThinning.FramesPerSecond)]
    [InlineData(30, true, true, IdleThinning.CalmFramesPerSecond)]
    [InlineData(60, false, false, 60)] // a fruit held, say: every frame
    [InlineData(30, true, false, 30)]
    [InlineData(144, false, true, 36)] // a fast display thins to about the same rate
    [InlineData(40, false, true, 20)] // a machine too slow for 60 still draws every other frame
    public void While_only_idle_motion_moves_the_3D_view_is_drawn_at_a_lower_rate(int fps, bool calm, bool idle, int drawn) =>
        Assert.Equal(drawn, ViewsDrawn(fps, calm, _ => idle));

    [Fact]
    public void Motion_draws_the_3D_view_on_its_own_frame()
    {
        var thinning = new IdleThinning();
        thinning.Drawn(0, 0);
        Assert.True(thinning.Keeps(1 / 60.0, 1, onlyIdleMotion: true, calm: false));
        Assert.False(thinning.Keeps(1 / 60.0, 1, onlyIdleMotion: false, calm: false)); // a branch bends
        Assert.False(thinning.Keeps(2 / 60.0, 2, onlyIdleMotion: true, calm: false));
        Assert.True(thinning.Keeps(1 / 30.0, 1, onlyIdleMotion: true, calm: true)); // calm: a frame of 30 still stands
    }

    [Fact]
    public void Particles_in_flight_move_the_signature_and_paused_ones_keep_it()
    {
        var (runtime, _, _, burst) = SignatureScene();
        using var _runtime = runtime;
        burst.Play();
        runtime.Step(0.02f);
        var flying = PictureSignature.Of(runtime);
        runtime.Step(0.02f);
        Assert.NotEqual(flying, PictureSignature.Of(runtime));
        runtime.Time.Paused = true;
        var paused = PictureSignature.Of(runtime);
        runtime.Step(0.02f);
        Assert.Equal(paused, PictureSignature.Of(runtime));
    }

    [Fact]
    public void Frames_end_on_a_steady_beat_and_a_late_frame_starts_a_new_one()
    {
        var pacer = new FramePacer(50);
        Assert.Equal(0.02, pacer.EndOfFrame(0.000), 9);
        Assert.Equal(0.04, pacer.EndOfFrame(0.025), 9); // a long frame: the next one is shorter
        Assert.Equal(0.06, pacer.EndOfFrame(0.041), 9);
        Assert.Equal(0.22, pacer.EndOfFrame(0.200), 9); // a stall: no rush to catch up
        Assert.Equal(0.5, new FramePacer(0).EndOfFrame(0.5), 9);
    }

    [Fact]
    public void A_scene_load_is_drawn_even_on_a_still_screen()
    {
        using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null });
        runtime.AddScene(new SceneDefinition("empty", []));
        runtime.Redraw.TakeChange();
        runtime.LoadSceneNow(0);
        Assert.True(runtime.Redraw.TakeChange());
        Assert.False(runtime.Redraw.TakeChange());
    }
}
