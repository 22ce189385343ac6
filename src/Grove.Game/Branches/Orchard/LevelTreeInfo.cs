/*
 * Describes a level's tree in one record, either copied from a generated plan or counted from a
 * shipped tree's templates. For a shipped tree, a private walker starts at the root prototype and
 * recurses through sub-branch templates, adding to shared totals. The counts match a grown tree
 * only while the walker follows the same rules as the station set-up and the sub-branch spawner.
 */
using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>What a level grows: a shipped tree by name, or a generated species with its seed; and its size.</summary>
public sealed record LevelTreeInfo(int Level, bool Generated, string Name, ulong Seed, int FruitKind, int LeafLook, int Branches, int Rings, int Fruits)
{
    /// <summary>"level 7: generated weeping, seed 0x…: 19 branches, 540 rings, 4 fruits".</summary>
    public string Line => Generated
        ? string.Create(CultureInfo.InvariantCulture, $"level {Level}: generated {Name}, seed {Seed:x16}: {Branches} branches, {Rings} rings, {Fruits} fruits")
        : string.Create(CultureInfo.InvariantCulture, $"level {Level}: shipped tree {Name}: {Branches} branches, {Rings} rings, {Fruits} fruits");

    public static LevelTreeInfo Of(TreePlan plan) =>
        new(plan.Level, true, plan.Species.name, plan.Seed, plan.FruitKind, plan.LeafLook, plan.BranchCount, plan.RingCount, plan.FruitCount);

    /// <summary>A shipped level, counted from its templates with the growth rules (no tree is grown).</summary>
    public static LevelTreeInfo Of(int level, int index, Template tree, Template[] subBranchTemplates)
    {
        var count = new Census();
        // An index past the table leaves null, and branches that rely on the level's template are
        // then not counted.
        var sub = index < subBranchTemplates.Length ? subBranchTemplates[index] : null;
        var root = tree.Prototype.GetComponent<BranchCreationSystem>();
        if (root != null) count.Walk(tree, root.subBranchIndex, root.subBranching, sub);
        return new LevelTreeInfo(level, false, tree.Name, 0, index, index, count.Branches, count.Rings, count.Fruits);
    }

    private sealed class Census
    {
        public int Branches, Rings, Fruits;

        /// <summary>
        /// Index and flag come from the caller, since spawning overwrites the values a sub-branch's
        /// prototype holds.
        /// </summary>
        public void Walk(Template template, int subBranchIndex, bool subBranching, Template? levelSub)
        {
            var proto = template.Prototype;
            var growth = proto.GetComponent<BranchCreationSystem>();
            var manager = proto.GetComponent<BranchStationsManager>();
            if (growth == null || manager == null || manager.subSteps < 1) return;
            Branches++;
            var n = Math.Min(manager.BranchStationsSize, manager.BranchStationsSource.Length);
            // Five stations with subSteps 4 give 4 segments of 4 samples, so 16 rings.
            var rings = Math.Max(0, n - 1) * BranchStationsManager.SamplesPerSegment(manager.subSteps);
            Rings += rings;
            if (growth.GenerateFruits && subBranchIndex >= 2)
                foreach (var v in growth.leafHolderHexIndexes)
                {
                    // The cast truncates: of 16 rings, 0.5 gives ring 8, while 0.05 gives 0 and
                    // 1.0 gives 16, both left out.
                    var t = (int)(v * rings);
                    if (t >= 1 && t <= rings - 1) Fruits++;
                }
            if (!subBranching || n < 3) return;
            for (var j = 0; j < n - 2; j++)
            {
                var child = growth.subBranchPrefabs.Length > 0 ? growth.subBranchPrefabs[j % growth.subBranchPrefabs.Length] : levelSub;
                // The index drops by one per generation, which ends the recursion.
                if (child != null) Walk(child, subBranchIndex - 1, subBranchIndex - 1 > 0, levelSub);
            }
        }
    }
}
