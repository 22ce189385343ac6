/*
 * Drives the picking system with simulated presses, moves and releases in a PickingScene, then
 * reads which fruit is selected, where the marker lies and when the selection is dropped. A test
 * adds a branch, hangs a fruit on it, calls GetTreeState to begin the tree phase and runs a frame
 * before it presses. Press, Move and Release act at once on the picker, so many assertions follow
 * them directly, while Frames passes time with the pointer left as it is. Screen points mostly
 * come from projecting world positions.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Picking;

public class RaycastingSystemTests
{
    /// <summary>
    /// Passing false leaves GetTreeState uncalled, so the test can begin the tree phase itself. The
    /// closing frame runs after that choice, so the caller gets a scene that has already been
    /// updated once.
    /// </summary>
    private static (PickingScene s, LeafAttributes fruit, BranchWaveAnimCreation branch) OneFruit(bool treePhase = true)
    {
        var s = new PickingScene();
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var fruit = s.AddFruit(branch, new Vector3(0, 0, 0));
        if (treePhase) s.Game.GetTreeState();
        s.Frames(1);
        return (s, fruit, branch);
    }

    /// <summary>
    /// Looks the highlight up by the current level index on each call, so the answer follows the
    /// level the game is on. A missing GameManagement throws here instead of reading as "not
    /// shown".
    /// </summary>
    private static bool HighlightShown(LeafAttributes fruit) => fruit.levelFruitHighlights[fruit.Runtime.Unique<GameManagement>()!.levelIndex].ActiveSelf;

    [Fact]
    public void A_fruit_under_the_held_pointer_is_picked_only_once_the_tree_phase_has_begun()
    {
        var (s, fruit, branch) = OneFruit(treePhase: false);
        s.Press(s.ScreenOfHitBox(fruit));
        // Three held frames show that the empty selection is no mere delay of a frame; once the
        // phase begins, a single frame is enough, without a new press.
        s.Frames(3);
        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
        Assert.False(HighlightShown(fruit));

        s.Game.GetTreeState();
        s.Frames(1);
        Assert.Same(fruit, s.Picker.currentLeafAttr);
        Assert.True(s.Picker.GotFruit);
        Assert.True(branch.MyLeafClicked);
        Assert.True(fruit.faceToTarget);
        Assert.True(HighlightShown(fruit));
        Assert.Same(s.Picker.Marker, fruit.facingTarget);
        Assert.Equal(s.Picker.hitPoint, s.Picker.Marker!.Transform.Position);
        // The ray enters through the face of the hit box turned to the camera, 0.4 nearer than its
        // centre: a box centred at Z 0 is hit at Z -0.4.
        Assert.Equal(fruit.HitBox!.Transform.Position.Z - 0.4f, s.Picker.hitPoint.Z, 3);
    }

    public enum PressOn { LowerBody, UpperBody, BelowLowerBody }

    /// <summary>
    /// Two fruits one above the other, the upper one nearer the camera, with the game's raised
    /// pointer: from a press on the lower fruit the raised ray meets the upper fruit's hit box first.
    /// </summary>
    [Theory]
    [InlineData(PressOn.LowerBody, "lower")]
    [InlineData(PressOn.UpperBody, "upper")]
    [InlineData(PressOn.BelowLowerBody, "lower")]
    public void A_press_on_the_visible_body_of_a_fruit_picks_that_fruit_and_the_raised_pointer_picks_beside_one(PressOn on, string picked)
    {
        var s = new PickingScene(clickUpOffset: 0.03f);
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        var lower = s.AddFruit(branch, new Vector3(-0.5f, 0, 0));
        var upper = s.AddFruit(branch, new Vector3(-0.5f, 0.55f, -0.3f), bone: 2);
        s.Game.GetTreeState();
        s.Frames(1);
        var lowerBody = lower.orange!.Transform.Position;
        // The ball's radius is 0.25 in world units, so 0.1 above its centre is still on the
        // visible ball, while 0.34 below is 0.09 past its edge and tests a press beside it.
        var press = on switch
        {
            PressOn.LowerBody => s.ScreenOf(lowerBody + new Vector3(0, 0.1f, 0)),
            PressOn.UpperBody => s.ScreenOf(upper.orange!.Transform.Position),
            _ => s.ScreenOf(lowerBody - new Vector3(0, 0.34f, 0)),
        };
        s.Press(press);
        s.Frames(1);
        // The expected fruit arrives as a word because the fruits exist only once the test has
        // built its scene, too late for InlineData.
        Assert.Same(picked == "lower" ? lower : upper, s.Picker.currentLeafAttr);
    }

    [Fact]
    public void A_press_on_a_shown_button_over_a_fruit_is_the_buttons_and_picks_nothing()
    {
        var (s, fruit, _) = OneFruit(treePhase: true);
        var at = s.ScreenOfHitBox(fruit);
        var button = s.Runtime.CreateObject("Over").AddComponent<UiButton>();
        // A zero anchor with a centred pivot makes position the button's centre measured from the
        // screen's origin. Dividing the pixel point by the layout scale turns it into layout
        // units, so at scale 2 a press at pixel 400 becomes 200.
        button.anchor = Vector2.Zero;
        button.pivot = new Vector2(0.5f, 0.5f);
        button.position = at / UiLayout.Scale(PickingScene.Width, PickingScene.Height);
        button.size = new Vector2(200, 200);

        s.Press(at);
        s.Frames(3);

        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
        // The click counts on release: still 0 after three held frames, 1 once the pointer is up.
        Assert.Equal(0, button.ClickCount);
        s.Release();
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void While_one_fruit_is_held_dragging_across_a_second_one_keeps_the_first()
    {
        var s = new PickingScene();
        var left = s.AddBranch(new Vector3(-1, -2, 0));
        var right = s.AddBranch(new Vector3(1, -2, 0));
        var first = s.AddFruit(left, new Vector3(-1, 0, 0));
        var second = s.AddFruit(right, new Vector3(0.8f, 0, 0));
        s.Game.GetTreeState();
        s.Frames(1);

        s.Press(s.ScreenOfHitBox(first));
        s.Move(s.ScreenOfHitBox(second));
        // The second Move to the same point gives the picker another update over the second fruit,
        // so a switch that came late would show as well.
        s.Move(s.ScreenOfHitBox(second));
        // Checked first because a torn fruit would end the hold, and the assertions below would
        // then no longer be about a held one.
        Assert.False(first.FallenState);
        Assert.Same(first, s.Picker.currentLeafAttr);
        Assert.False(right.MyLeafClicked);
        Assert.False(second.faceToTarget);
    }

    [Fact]
    public void Releasing_the_pointer_clears_the_selection_in_that_frame()
    {
        var (s, fruit, _) = OneFruit();
        s.Press(s.ScreenOfHitBox(fruit));
        // Proves there was a selection to lose, so the null after Release can only come from
        // letting go.
        Assert.Same(fruit, s.Picker.currentLeafAttr);
        s.Release();
        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
    }

    [Fact]
    public void A_ray_that_hits_nothing_clears_the_selection_at_once_and_leaves_the_marker_where_it_was()
    {
        var (s, fruit, _) = OneFruit();
        // With the backdrop in place the drag would still hit something and the fruit would be
        // kept, as the next test shows; the ray can miss only without it.
        s.Backdrop.SetActive(false);
        s.Press(s.ScreenOfHitBox(fruit));
        var marker = s.Picker.Marker!.Transform.Position;
        s.Move(new Vector2(540, 1900));
        Assert.False(s.Picker.RayCasted);
        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
        Assert.Equal(marker, s.Picker.Marker.Transform.Position);
    }

    [Fact]
    public void Dragging_off_the_fruit_keeps_it_while_the_ray_hits_other_colliders_and_the_marker_follows()
    {
        var (s, fruit, _) = OneFruit();
        s.Press(s.ScreenOfHitBox(fruit));
        // The target lies on the backdrop's front face, 0.05 nearer the camera than BackdropZ. The
        // point goes to the screen and back through the ray, hence the tolerance on hitPoint
        // below.
        s.Move(s.ScreenOnPlane(1, 1, PickingScene.BackdropZ - 0.05f));
        Assert.Same(fruit, s.Picker.currentLeafAttr);
        Assert.Equal(new Vector3(1, 1, PickingScene.BackdropZ - 0.05f), s.Picker.hitPoint, new Vec3Tolerance(1e-3f));
        Assert.Equal(s.Picker.hitPoint, s.Picker.Marker!.Transform.Position);
    }

    [Fact]
    public void A_pickable_collider_that_belongs_to_no_fruit_selects_nothing()
    {
        var (s, _, _) = OneFruit();
        var stray = s.Runtime.CreateObject("Stray");
        // On the pickable layer the ray does hit the box, so RayCasted is true and the selection
        // stays empty only because no fruit owns the collider.
        stray.Layer = RaycastingSystem.PickableLayer;
        stray.Transform.Position = new Vector3(0, 3, 0);
        stray.AddComponent(new BoxCollider { size = new Vector3(1) });
        s.Press(s.ScreenOf(new Vector3(0, 3, 0)));
        s.Frames(2);
        Assert.True(s.Picker.RayCasted);
        Assert.Null(s.Picker.currentLeafAttr);
        Assert.False(s.Picker.GotFruit);
    }

    [Fact]
    public void After_a_tear_nothing_is_picked_for_half_a_second_then_a_fruit_under_the_still_held_finger_is()
    {
        var s = new PickingScene();
        var left = s.AddBranch(new Vector3(-2, -2, 0));
        var right = s.AddBranch(new Vector3(2, -2, 0));
        var torn = s.AddFruit(left, new Vector3(-2, 0, 0));
        var next = s.AddFruit(right, new Vector3(1.5f, 0, 0));
        s.Game.GetTreeState();
        s.Frames(1);

        s.Press(s.ScreenOfHitBox(torn));
        s.Move(s.ScreenOnPlane(-2, 3, PickingScene.BackdropZ));
        s.Frames(1);
        Assert.True(torn.FallenState);
        Assert.True(s.Picker.wait);

        // Time is read after the frame that tore the fruit, so the tear may be slightly older than
        // tearTime. The loop therefore stops at 0.48 s, short of the half second, and the three
        // frames after it carry the clock past the end of the wait. The pointer is moved but never
        // released.
        var tearTime = s.Runtime.Time.Now;
        s.Move(s.ScreenOfHitBox(next));
        while (s.Runtime.Time.Now - tearTime < 0.48)
        {
            Assert.Null(s.Picker.currentLeafAttr);
            s.Frames(1);
        }
        s.Frames(3);
        Assert.False(s.Picker.wait);
        Assert.Same(next, s.Picker.currentLeafAttr);
        Assert.True(right.MyLeafClicked);
    }

    /// <summary>
    /// A fruit of a tree: its ball shows 42 px in radius and its hit box reaches 25 px past the
    /// ball on this 1080-pixel-wide screen, where a press may miss a disc by up to 48 px.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(45f, true)]
    [InlineData(55f, false)]
    public void A_press_beside_a_fruit_takes_it_while_the_disc_edge_is_near_enough(float gap, bool taken)
    {
        var s = new PickingScene();
        // Here the branch hangs under a tree that is set as currentTreeAlive, which the other
        // tests leave out.
        var tree = s.Runtime.CreateObject("Tree");
        var branch = s.AddBranch(new Vector3(0, -2, 0));
        branch.Transform.SetParent(tree.Transform, true);
        var fruit = s.AddFruit(branch, Vector3.Zero);
        s.Game.currentTreeAlive = tree;
        s.Game.GetTreeState();
        s.Frames(1);

        var ball = s.ScreenOf(fruit.orange.Transform.Position);
        // Projects the centre and a point 0.25 to its right; their distance is the ball's radius
        // in pixels. With a radius of 42, a gap of 30 presses 72 px from the centre: past the hit
        // box's 25 px but within the 48 px allowed. A gap of 55 exceeds both, so nothing is taken.
        var radius = Vector2.Distance(ball, s.ScreenOf(fruit.orange.Transform.Position + new Vector3(0.25f, 0, 0)));
        s.Press(ball - new Vector2(radius + gap, 0));

        Assert.Same(taken ? fruit : null, s.Picker.currentLeafAttr);
    }
}
