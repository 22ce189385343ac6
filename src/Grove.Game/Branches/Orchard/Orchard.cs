using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// The species and difficulty tables of generated levels, and the trees made from them: level N's tree
/// comes from N alone, so it is the same on every run, after a restart and on the progress path.
/// </summary>
[Unique]
public sealed class Orchard : Component, IContentCheck
{
    public TreeSpecies[] species = [];
    public DifficultyStep[] difficulty = [];

    // Where a grown tree may reach and where its fruits may hang, in the tree's own frame: inside the
    // camera's view with a margin, clear of the interface bands at the top and bottom of the screen.
    public Vector3 growMin = new(-2.2f, 0f, -1.4f);
    public Vector3 growMax = new(2.2f, 7.2f, 1.4f);
    public Vector3 fruitMin = new(-2.3f, 1.0f, -1.4f);
    public Vector3 fruitMax = new(2.3f, 6.0f, 1.4f);

    private GeneratedTree? last;

    /// <summary>
    /// A species' fruit limit is none (0) or at least what the easiest row asks: below that its levels
    /// would never follow the table at all.
    /// </summary>
    public string? ContentProblem()
    {
        var fewest = int.MaxValue;
        foreach (var row in difficulty) fewest = Math.Min(fewest, row.fruits);
        foreach (var s in species)
        {
            if (s.maxFruits < 0) return $"Orchard species '{s.name}' has maxFruits {s.maxFruits}; 0 sets no limit.";
            if (s.maxFruits > 0 && s.maxFruits < fewest)
                return $"Orchard species '{s.name}' carries at most {s.maxFruits} fruits, fewer than the easiest difficulty row asks ({fewest}).";
        }
        return null;
    }

    public bool HasTables => species.Length > 0 && difficulty.Length > 0;

    public SpeciesGenerator.Frame Frame
    {
        get
        {
            var frame = new SpeciesGenerator.Frame { GrowMin = growMin, GrowMax = growMax, FruitMin = fruitMin, FruitMax = fruitMax };
            if (SceneEye() is { } eye) frame.Eye = eye;
            return frame;
        }
    }

    // The picking camera's place in the frame a tree grows in (the seed system's), as the scene sets
    // it: fruits are hung in its sight. The camera only turns and zooms while a tree stands, so its
    // place holds; rounded, so that the stage's turn at each island cannot change a level's tree.
    private Vector3? SceneEye()
    {
        var cam = Runtime?.Unique<RaycastingSystem>()?.cam;
        var seed = Runtime?.Unique<SeedThrowingSystem>();
        if (cam == null || seed == null) return null;
        var eye = seed.Transform.InverseTransformPoint(cam.Transform.Position);
        return new Vector3(MathF.Round(eye.X, 2), MathF.Round(eye.Y, 2), MathF.Round(eye.Z, 2));
    }

    /// <summary>The plan of level N's tree, without building it.</summary>
    public TreePlan Plan(int level) => SpeciesGenerator.Plan(level, species, DifficultyAt(difficulty, level), Frame);

    /// <summary>Level N's tree, built once and kept while that level is played.</summary>
    public GeneratedTree TreeOf(int level)
    {
        if (last != null && last.Level == level) return last;
        var early = ahead;
        ahead = null;
        // Built ahead for the same place of the camera, it is the tree built now; a fault in it is thrown here.
        var frame = Frame;
        last = early != null && early.Level == level && SameFrame(early.Frame, frame)
            ? early.Build.GetAwaiter().GetResult()
            : GeneratedTree.Build(SpeciesGenerator.Plan(level, species, DifficultyAt(difficulty, level), frame), Runtime.Templates);
        return last;
    }

    private static bool SameFrame(SpeciesGenerator.Frame a, SpeciesGenerator.Frame b) =>
        a.Eye == b.Eye && a.GrowMin == b.GrowMin && a.GrowMax == b.GrowMax && a.FruitMin == b.FruitMin && a.FruitMax == b.FruitMax;

    private sealed record Ahead(int Level, SpeciesGenerator.Frame Frame, Task<GeneratedTree> Build);

    private Ahead? ahead;

    /// <summary>
    /// Starts building level N's tree on a worker, so that the level change, which asks for it under
    /// the veil, finds it made instead of building it on that frame (tens of milliseconds).
    /// </summary>
    public void BuildAhead(int level)
    {
        if (!HasTables || last?.Level == level || ahead?.Level == level) return;
        var frame = Frame;
        var plan = (species, difficulty: DifficultyAt(difficulty, level));
        // The worker reads its own list of the known templates: content may be installed again meanwhile.
        var known = new Dictionary<string, Template>(Runtime.Templates);
        ahead = new Ahead(level, frame, Task.Run(() => GeneratedTree.Build(SpeciesGenerator.Plan(level, plan.species, plan.difficulty, frame), known)));
    }

    /// <summary>The difficulty of a level: the rows around it, blended by where the level lies between them.</summary>
    public static DifficultyStep DifficultyAt(DifficultyStep[] table, int level)
    {
        var below = table[0];
        foreach (var row in table)
            if (row.fromLevel <= level) below = row;
        DifficultyStep? above = null;
        foreach (var row in table)
            if (row.fromLevel > level && (above == null || row.fromLevel < above.fromLevel)) above = row;
        if (above == null || above.fromLevel <= below.fromLevel) return below;
        var t = (level - below.fromLevel) / (float)(above.fromLevel - below.fromLevel);
        return new DifficultyStep
        {
            fromLevel = level,
            fruits = (int)MathF.Round(below.fruits + (above.fruits - below.fruits) * t),
            tearPerLocalUnit = below.tearPerLocalUnit + (above.tearPerLocalUnit - below.tearPerLocalUnit) * t,
            leanPerBend = below.leanPerBend + (above.leanPerBend - below.leanPerBend) * t,
        };
    }
}
