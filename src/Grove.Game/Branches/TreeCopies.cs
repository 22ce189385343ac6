using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// How many copies of each template a tree's growth makes, read from its templates with the growth
/// rules (nothing is grown): the tree itself, every branch's sub-stations, bones, rings and pose
/// markers, its fruits and leaf clusters, and the sub-branches with all of theirs.
/// </summary>
public static class TreeCopies
{
    /// <summary>How many copies of a template, and how many children the root of each may come to hold.</summary>
    public record struct Need(int Copies, int Children);

    /// <summary>The copies growing <paramref name="tree"/> makes; <paramref name="levelSubBranch"/> is the level's sub-branch template.</summary>
    public static Dictionary<Template, Need> Of(Template tree, Template? levelSubBranch)
    {
        var counts = new Dictionary<Template, Need>();
        Add(counts, tree, 1);
        var root = tree.Prototype.GetComponent<BranchCreationSystem>();
        if (root != null) Branch(counts, tree, root.subBranchIndex, root.subBranching, levelSubBranch);
        return counts;
    }

    private static void Add(Dictionary<Template, Need> counts, Template? template, int n, int children = 0)
    {
        if (template == null || n <= 0) return;
        var need = counts.GetValueOrDefault(template);
        counts[template] = new Need(need.Copies + n, Math.Max(need.Children, children));
    }

    // The arithmetic of BranchStationsManager and BranchCreationSystem, without the objects.
    private static void Branch(Dictionary<Template, Need> counts, Template template, int subBranchIndex, bool subBranching, Template? levelSub)
    {
        var proto = template.Prototype;
        var growth = proto.GetComponent<BranchCreationSystem>();
        var manager = proto.GetComponent<BranchStationsManager>();
        if (growth == null || manager == null || manager.subSteps < 1) return;
        var n = Math.Min(manager.BranchStationsSize, manager.BranchStationsSource.Length);
        if (n < 2) return;
        var rings = (n - 1) * BranchStationsManager.SamplesPerSegment(manager.subSteps);
        Add(counts, manager.subStation, rings);
        // A bone holds its rings' markers, the next bone and a sub-branch.
        Add(counts, manager.bone, n - 1, 2 * manager.subSteps + 2);
        // A ring holds its corners' pivots and, from bone mode on, the fruits and clusters at its sub-station.
        var hangers = MostAtOneRing(growth, rings, subBranchIndex);
        Add(counts, growth.HexUnit, rings, (growth.HexUnit?.Prototype.Transform.ChildCount ?? 0) + hangers);
        Add(counts, growth.subBone, rings + RingsWithNextBone(rings, manager.subSteps, n));
        if (growth.GenerateFruits && subBranchIndex >= 2) Add(counts, growth.leafMesh, Firing(growth.leafHolderHexIndexes, rings));
        if (growth.GenerateLeafBranch) Add(counts, growth.leafBranchMesh, Firing(growth.leafBranchHolderHexIndexes, rings));
        if (!subBranching) return;

        // The tip passes each sub-station t = 1 … rings − 1 once; sub-branch j fires where its trigger lands.
        var boneCount = n - 1;
        var every = rings / boneCount;
        var trigger = every + every / 2;
        for (var j = 0; j < boneCount; j++, trigger += every)
        {
            if (trigger < 1 || trigger > rings - 1) continue;
            var child = growth.subBranchPrefabs.Length > 0 ? growth.subBranchPrefabs[j % growth.subBranchPrefabs.Length] : levelSub;
            if (child == null) continue;
            Add(counts, child, 1);
            Branch(counts, child, subBranchIndex - 1, subBranchIndex - 1 > 0, levelSub);
        }
    }

    // Ring i hangs on bone trunc(i / subSteps) and on the next bone too when it exists (bones 0 … n − 2).
    private static int RingsWithNextBone(int rings, int subSteps, int n)
    {
        var count = 0;
        for (var i = 0; i < rings; i++)
            if ((int)(i / (float)subSteps) + 1 <= n - 2) count++;
        return count;
    }

    private static int MostAtOneRing(BranchCreationSystem growth, int rings, int subBranchIndex)
    {
        var fruits = growth.GenerateFruits && subBranchIndex >= 2 ? growth.leafHolderHexIndexes : [];
        var clusters = growth.GenerateLeafBranch ? growth.leafBranchHolderHexIndexes : [];
        var most = 0;
        foreach (var v in fruits) most = Math.Max(most, At((int)(v * rings), fruits, clusters, rings));
        foreach (var v in clusters) most = Math.Max(most, At((int)(v * rings), fruits, clusters, rings));
        return most;
    }

    private static int At(int t, float[] fruits, float[] clusters, int rings)
    {
        var count = 0;
        foreach (var v in fruits) if ((int)(v * rings) == t) count++;
        foreach (var v in clusters) if ((int)(v * rings) == t) count++;
        return count;
    }

    private static int Firing(float[] fractions, int rings)
    {
        var count = 0;
        foreach (var v in fractions)
        {
            var t = (int)(v * rings);
            if (t >= 1 && t <= rings - 1) count++;
        }
        return count;
    }
}
