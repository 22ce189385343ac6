/*
 * Exercises the scene graph through small hierarchies built in a test runtime: world poses,
 * reparenting, activity, copying from a template, component lookup and the enable hooks. Poses are
 * set through local values and read back in world space, with expected numbers worked out by hand.
 * The copy test builds its source objects outside the runtime and lets Instantiate bring copies
 * in, so it can compare the source, two copies and an unrelated object. A second class counts hook
 * calls with a component that records them.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

public class SceneGraphTests
{
    /// <summary>
    /// Compares squared distance with 1e-8, so points up to about 0.0001 apart count as equal;
    /// rotation arithmetic in floats rarely lands on exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.DistanceSquared(expected, actual) < 1e-8f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain_and_updates_when_an_ancestor_moves()
    {
        var rt = TestRuntime.Create();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Transform);
        var c = rt.CreateObject("c", b.Transform);
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        b.Transform.LocalPosition = new Vector3(0, 0, 1);
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90 about y turns forward (+z) onto right (+x); b's scale doubles c's offset.
        Near(new Vector3(11, 0, 0), b.Transform.Position);
        // c's offset (0,0,1) is doubled by b's scale to (0,0,2), turned by a's rotation to
        // (2,0,0), and added to b's position (11,0,0).
        Near(new Vector3(13, 0, 0), c.Transform.Position);
        Near(Vector3.UnitX, c.Transform.Forward);

        a.Transform.LocalPosition = new Vector3(0, 5, 0);
        // Only a moved, yet c must follow two levels down: a at (0,5,0) puts b at (1,5,0) and c at
        // (3,5,0).
        Near(new Vector3(3, 5, 0), c.Transform.Position);
        // The point lies 2 world units ahead of c along +x; undoing the rotation gives (0,0,2) and
        // undoing the scale of 2 gives (0,0,1).
        Near(new Vector3(0, 0, 1), c.Transform.InverseTransformPoint(new Vector3(5, 5, 0)));
    }

    [Fact]
    public void Reading_an_unmoved_pose_does_no_matrix_work_and_a_move_marks_only_its_subtree()
    {
        var rt = TestRuntime.Create();
        var root = rt.CreateObject("root");
        var left = rt.CreateObject("left", root.Transform);
        var right = rt.CreateObject("right", root.Transform);
        // These first reads bring both poses up to date, so the versions recorded next are settled
        // ones and a later change in them has to come from the move.
        _ = left.Transform.Position;
        _ = right.Transform.Position;
        var lv = left.Transform.WorldVersion;
        var rv = right.Transform.WorldVersion;

        _ = left.Transform.Position;
        Assert.Equal(lv, left.Transform.WorldVersion);

        left.Transform.LocalPosition = Vector3.One;
        _ = left.Transform.Position;
        _ = right.Transform.Position;
        // One move followed by a read raises the version by exactly one, and the sibling, which
        // shares only the parent, keeps its own.
        Assert.Equal(lv + 1, left.Transform.WorldVersion);
        Assert.Equal(rv, right.Transform.WorldVersion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keep)
    {
        var rt = TestRuntime.Create();
        var p = rt.CreateObject("p");
        p.Transform.LocalPosition = new Vector3(1, 2, 3);
        p.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = rt.CreateObject("o");
        o.Transform.LocalPosition = new Vector3(4, 0, 0);
        o.Transform.LocalRotation = MathX.Euler(30, 0, 0);

        o.Transform.SetParent(p.Transform, keep);

        if (keep)
        {
            // With keep set, the local values have to be recomputed to cancel the parent's offset,
            // 90 degree turn and scale of 2, so the world pose reads as it did before.
            Near(new Vector3(4, 0, 0), o.Transform.Position);
            Assert.True(MathX.Angle(MathX.Euler(30, 0, 0), o.Transform.Rotation) < 0.01f);
            Near(Vector3.One, o.Transform.LossyScale);
        }
        else
        {
            Assert.Equal(new Vector3(4, 0, 0), o.Transform.LocalPosition);
            // Without keep, the local (4,0,0) is taken as it stands: the parent's scale makes it
            // (8,0,0), its turn about z makes that (0,8,0), and its position (1,2,3) brings it to
            // (1,10,3).
            Near(new Vector3(1, 2 + 8, 3), o.Transform.Position);
        }
        // An object with a parent must leave the list of roots, and must return to it when its
        // parent is set to null.
        Assert.DoesNotContain(o, rt.Roots);
        o.Transform.SetParent(null);
        Assert.Contains(o, rt.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_descendant()
    {
        var rt = TestRuntime.Create();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Activity_runs_down_the_hierarchy_and_a_child_keeps_its_own_flag()
    {
        var rt = TestRuntime.Create();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Transform);
        var c = rt.CreateObject("c", b.Transform);
        // c's own flag goes off before its ancestor is toggled, so that switching a off and on
        // again can be seen to leave it alone.
        c.SetActive(false);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        // Moving c under an active parent does not switch it on; that takes a change to its own
        // flag.
        c.SetParent(a);
        Assert.False(c.ActiveInHierarchy);
        c.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }

    private sealed class Marker : Component;

    /// <summary>
    /// Has one field for each kind of value a copy must treat differently: references to objects,
    /// components and transforms, arrays, an asset, a plain number and a nested serializable
    /// object.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? other;
        public Marker? marker;
        public Transform? bone;
        public SceneObject[] list = [];
        public float[] numbers = [];
        public Material? material;
        public int plain;
        public Spot spot = new();
    }

    [Serializable]
    public sealed class Spot
    {
        public Vector3 where;
        public SceneObject? owner;
    }

    [Fact]
    public void A_copy_redirects_inner_references_to_its_own_objects_and_shares_assets()
    {
        var rt = TestRuntime.Create();
        // Built with the constructor instead of the runtime, so the source tree belongs to no
        // runtime; the last assertion checks that instantiating leaves it that way.
        var root = new SceneObject("Tree");
        var branch = new SceneObject("Branch");
        branch.Transform.SetParent(root.Transform, false);
        var marker = branch.AddComponent<Marker>();
        var mat = new Material(Color.Red);
        var outside = rt.CreateObject("Outside");
        var holder = new Holder
        {
            other = branch, marker = marker, bone = branch.Transform, list = [branch, outside], numbers = [1, 2],
            material = mat, plain = 7, spot = new Spot { where = Vector3.One, owner = root },
        };
        root.AddComponent(holder);
        var template = new Template("tree", root);

        // Two copies are made so that sharing between copies can be told apart from sharing with
        // the source.
        var a = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        var aBranch = a.Find("Branch")!;
        Assert.Same(aBranch, ha.other);
        Assert.Same(aBranch.GetComponent<Marker>(), ha.marker);
        Assert.Same(aBranch.Transform, ha.bone);
        Assert.Same(aBranch, ha.list[0]);
        // Outside is not part of the template's tree, so there is no copy to point to and the
        // reference stays as it was.
        Assert.Same(outside, ha.list[1]);
        Assert.Same(a, ha.spot.owner);
        // The nested Spot must be a new object: its owner now points to a, and a shared Spot could
        // not point to a different owner in each copy.
        Assert.NotSame(holder.spot, ha.spot);
        Assert.Same(mat, ha.material);
        Assert.Equal(7, ha.plain);

        // Writing into one copy's array must reach neither the other copy nor the source, which
        // would happen if the array were passed on by reference.
        ha.numbers[0] = 99;
        Assert.Equal(1, hb.numbers[0]);
        Assert.Equal(1, holder.numbers[0]);
        Assert.Null(root.Runtime);
    }

    [Fact]
    public void Component_lookup_finds_the_nearest_ancestor_with_one()
    {
        var rt = TestRuntime.Create();
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Transform);
        var c = rt.CreateObject("c", b.Transform);
        var top = a.AddComponent<Marker>();
        // c and b have no Marker yet, so the search climbs to a; once b has one, it is nearer and
        // wins.
        Assert.Same(top, c.GetComponentInParent<Marker>());
        var mid = b.AddComponent<Marker>();
        Assert.Same(mid, c.GetComponentInParent<Marker>());
        Assert.Null(c.GetComponent<Marker>());
        Assert.Same(c, rt.Find("a/b/c"));
    }
}

/// <summary>
/// Checks that the hooks follow the combined state of component and object, with a call only when
/// that combination changes.
/// </summary>
public class EnableHookTests
{
    private sealed class Watch : Component
    {
        public readonly List<string> Calls = new();
        protected override void OnEnable() => Calls.Add("enable");
        protected override void OnDisable() => Calls.Add("disable");
    }

    [Fact]
    public void Disabling_a_component_or_its_object_calls_its_hooks_once_each_way()
    {
        var rt = TestRuntime.Create();
        var o = rt.CreateObject("o");
        // The expected list begins with "disable", so adding the component contributes no entry of
        // its own here.
        var w = o.AddComponent<Watch>();
        w.Enabled = false;
        w.Enabled = true;
        o.SetActive(false);
        // The object is already inactive, so this adds no second "disable", and reactivating the
        // object next adds no "enable" while the component is off. Only the last line makes both
        // true again.
        w.Enabled = false;
        o.SetActive(true);
        w.Enabled = true;
        Assert.Equal(["disable", "enable", "disable", "enable"], w.Calls);
    }
}
