using System.Numerics;
using Grove.Engine;
using Grove.Render;

namespace Grove.Tests;

/// <summary>What the window leaves out: renderers its camera cannot see, and frames of a screen where nothing changed.</summary>
public class FrameSkippingTests
{
    // A camera at the origin looking along +z, 60° high, square picture, seeing from 0.1 to 100.
    static readonly Frustum View = new(
        Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 1f, 0.1f, 100f));

    static readonly Bounds UnitBox = new(Vector3.Zero, Vector3.One);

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
    public void A_still_screen_is_drawn_on_a_change_or_a_few_times_a_second_and_a_moving_one_always()
    {
        var pacer = new FramePacer(60);
        Assert.True(pacer.ShouldDraw(0.00, still: true, changed: false)); // the first frame
        Assert.False(pacer.ShouldDraw(0.05, still: true, changed: false));
        Assert.True(pacer.ShouldDraw(0.06, still: true, changed: true));
        Assert.False(pacer.ShouldDraw(0.30, still: true, changed: false));
        Assert.True(pacer.ShouldDraw(0.32, still: true, changed: false));
        Assert.True(pacer.ShouldDraw(0.33, still: false, changed: false));
        Assert.True(pacer.ShouldDraw(0.34, still: false, changed: false));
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
