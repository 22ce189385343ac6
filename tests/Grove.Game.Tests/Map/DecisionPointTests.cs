/*
 * Checks how decision points write themselves into the front and back links of the path point set
 * as their OutPoint. A decision point tries twice, at its reveal and at its first frame, and each
 * try fills one free link, front before back. The tests build points with MapFixture, step the
 * runtime and compare the links with the decision points' scene objects. Points must be set up
 * before the first Frame call, because that is when the tries happen.
 */
using System.Numerics;
using Grove.Engine;
using Grove.Game;

namespace Grove.Game.Tests.Map;

public class DecisionPointTests
{
    private static pathPointFuntion Decision(MapFixture f, string name, pathPointFuntion outPoint)
    {
        var d = f.Point(name, new Vector3(5, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1), 0);
        // Set after the component has been added, which is early enough because registration waits
        // for the first frame.
        d.decisionPoint = true;
        d.OutPoint = outPoint;
        return d;
    }

    [Fact]
    public void A_lone_decision_point_takes_both_free_links_of_its_out_point_at_its_reveal_and_first_frame()
    {
        var f = new MapFixture();
        var outPoint = f.Point("Out", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var d = Decision(f, "D", outPoint);
        f.Frame();

        Assert.Same(d.SceneObject, outPoint.targetPointFront);
        Assert.Same(d.SceneObject, outPoint.targetPointBack);
    }

    [Fact]
    public void Two_decision_points_on_one_out_point_take_its_front_and_back_in_reveal_order()
    {
        var f = new MapFixture();
        var outPoint = f.Point("Out", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var first = Decision(f, "D1", outPoint);
        var second = Decision(f, "D2", outPoint);
        // Both reveals come before either point's first-frame try. If D1 made its two tries in a
        // row it would take both links, as a lone point does, and leave none for D2.
        f.Frame();
        f.Frame();

        Assert.Same(first.SceneObject, outPoint.targetPointFront);
        Assert.Same(second.SceneObject, outPoint.targetPointBack);
    }

    [Fact]
    public void A_decision_point_joins_a_revealed_road_start_as_its_back_neighbour()
    {
        var f = new MapFixture();
        var road = f.StraightRoad(2, 0);
        // The road start has two sub points and its front link goes to the first of them, so the
        // back link is the one left for D.
        var d = Decision(f, "D", road[0]);
        f.Frame();

        Assert.Same(road[0].subPointsGO[0], road[0].targetPointFront);
        Assert.Same(d.SceneObject, road[0].targetPointBack);
    }

    [Fact]
    public void Registration_changes_nothing_when_both_links_are_taken_and_never_runs_after_the_first_frame()
    {
        var f = new MapFixture();
        var outPoint = f.Point("Out", Vector3.Zero, Vector3.UnitZ, -Vector3.UnitZ, 0);
        var front = f.Runtime.CreateObject("Front");
        var back = f.Runtime.CreateObject("Back");
        outPoint.targetPointFront = front;
        outPoint.targetPointBack = back;
        Decision(f, "D", outPoint);
        f.Frame();
        Assert.Same(front, outPoint.targetPointFront);
        Assert.Same(back, outPoint.targetPointBack);

        // Freeing a link after the first frame shows that no later try is made: a third one would
        // put D here.
        outPoint.targetPointBack = null;
        f.Frame();
        Assert.Null(outPoint.targetPointBack);
    }
}
