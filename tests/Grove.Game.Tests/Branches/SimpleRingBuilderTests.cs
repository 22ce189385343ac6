/*
 * Tests TreeCreationSystemRec, the reduced ring builder, on a straight chain of stations. Build
 * makes the object by hand, borrowing only the ring from BranchTemplates, and returns the builder
 * found on the object that the scene creates. Each test then steps the scene's clock and reads the
 * rings from HexUnitsAttr, first for their sizes and closed state, then for their timing.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game.Tests.Branches;

public class SimpleRingBuilderTests
{
    /// <summary>An object with the reduced builder on a chain of stations one unit apart, straight up.</summary>
    private static TreeCreationSystemRec Build(BranchScene s, int stations, float sizeScale)
    {
        var root = new SceneObject("Simple");
        var chain = new Transform[stations];
        for (var i = 0; i < stations; i++)
        {
            var station = new SceneObject($"S{i}");
            station.Transform.SetParent(root.Transform, false);
            station.Transform.LocalPosition = new Vector3(0, i, 0);
            chain[i] = station.Transform;
        }
        var holder = new SceneObject("Rings");
        holder.Transform.SetParent(root.Transform, false);
        var mesh = new BranchMeshCreation { treeMat = new Material() };
        // The builder and the root share one mesh component, so the mesh the test reads through
        // the builder is the one attached here.
        root.AddComponent(new TreeCreationSystemRec { BranchStations = chain, HexUnit = BranchTemplates.Ring(sizeScale), HexUnitsHolder = holder, branchMeshCreation = mesh });
        root.AddComponent(mesh);
        root.AddComponent(new MeshRenderer());
        return s.Create(new Template("simple", root)).GetComponent<TreeCreationSystemRec>()!;
    }

    [Fact]
    public void Its_rings_taper_the_template_radius_have_no_owner_and_never_open()
    {
        var s = new BranchScene();
        var builder = Build(s, 4, 0.3f);
        s.Seconds(3f);

        var units = builder.HexUnitsAttr;
        // With four rings the factor is 1 − i/3, giving 0.3, 0.2, 0.1 and 0. The comparison is
        // exact, so the expected values are written as float expressions rather than rounded
        // decimals.
        Assert.Equal([0.3f, 0.3f * (1f - 1f / 3f), 0.3f * (1f - 2f / 3f), 0f], units.Select(u => u.sizeScale));
        Assert.All(units, u => Assert.Null(u.BranchCreationSystem));
        Assert.All(units, u => Assert.False(u.activated));
        // A ring that has not opened keeps its six corners on its own centre, even after three
        // seconds.
        Assert.All(units, u => Assert.All(u.cornerSpheres, c => Assert.Equal(u.Transform.Position, c.Transform.Position)));
        Assert.Equal(6 * 4, builder.branchMeshCreation!.BranchVertices.Length);
    }

    [Fact]
    public void It_releases_the_rings_like_branch_growth_at_two_units_a_second_and_rests_each_on_its_station()
    {
        var s = new BranchScene();
        var builder = Build(s, 4, 0.3f);
        s.Frames(1);
        var tip = builder.HexUnitsAttr[3].Transform;

        // The first frame finds the tip already on station 0; from then on it climbs 2/60 a frame.
        s.Frames(15);
        Assert.Equal(15 * 2f / 60f, tip.Position.Y, 4);
        Assert.Equal(3, builder.LastrunningHexIndexes);

        // Thirty climbing frames make 30 · 2/60 = 1 unit, so the tip is at station 1. That lowers
        // the running index from 3 to 2, while ring 2 itself has yet to leave the base.
        s.Frames(15);
        Assert.Equal(1f, tip.Position.Y, 4);
        Assert.Equal(2, builder.LastrunningHexIndexes);
        Assert.Equal(0f, builder.HexUnitsAttr[2].Transform.Position.Y, 4);

        // The tip needs 1.5 s for its three units, so 3 s is ample. The index ends at 1, as ring 0
        // already rests on station 0.
        s.Seconds(3f);
        Assert.Equal(1, builder.LastrunningHexIndexes);
        Assert.Equal([0f, 1f, 2f, 3f], builder.HexUnitsAttr.Select(u => MathF.Round(u.Transform.Position.Y, 4)));
    }
}
