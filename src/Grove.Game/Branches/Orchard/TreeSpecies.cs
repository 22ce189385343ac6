using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// One tree shape of the species table: the trunk and, per order of branching below it, how long the
/// branches grow, how far they tilt from their parent, how they bend and how they spread in depth.
/// </summary>
[Serializable]
public sealed class TreeSpecies
{
    public string name = "";

    /// <summary>Trunk height in world units, drawn between the two values.</summary>
    public Vector2 height = new(4.6f, 5.6f);
    public float trunkRadius = 0.32f;

    /// <summary>Sideways wander of the trunk's stations, world units.</summary>
    public float trunkWander = 0.08f;

    /// <summary>Where along the trunk the first bough sits (0 ground, 1 top); above it the crown.</summary>
    public float crownStart = 0.3f;

    /// <summary>How long the boughs are along the crown, from its base (r 1) to its top (r 0).</summary>
    public CrownShape crownShape = CrownShape.Conical;

    /// <summary>Orders of branching below the trunk, drawn between the two values (2 or 3).</summary>
    public int minDepth = 2;
    public int maxDepth = 2;

    public BranchOrder trunk = new() { stationsMin = 5, stationsMax = 6, subSteps = 9 };

    /// <summary>Entry 0 is the boughs on the trunk, entry 1 their twigs, and so on; the last serves deeper orders.</summary>
    public BranchOrder[] orders = [];

    /// <summary>Most fruits this species' tree can carry, for a shape with little room for them; 0 for no limit.</summary>
    public int maxFruits;

    /// <summary>Leaf looks this species wears, and fruit kinds it bears (indexes of the shipped look tables).</summary>
    public int[] leafLooks = [0];
    public int[] fruitKinds = [0];

    public Color barkColor = new(0.54f, 0.35f, 0.21f);

    /// <summary>Leaf clusters on the branches of the last order, as fractions along each branch.</summary>
    public float[] twigLeaves = [0.55f, 0.78f, 0.94f];

    /// <summary>Leaf clusters on the trunk and every order but the last.</summary>
    public float[] branchLeaves = [0.9f];

    /// <summary>The fruits a level of this species grows: what its difficulty asks, never more than the species carries.</summary>
    public int FruitsFor(int asked) => maxFruits > 0 ? Math.Min(asked, maxFruits) : asked;
}

/// <summary>The per-order values of a species, after Weber and Penn's per-level tree parameters.</summary>
[Serializable]
public sealed class BranchOrder
{
    public int stationsMin = 4;
    public int stationsMax = 4;
    public int subSteps = 6;

    /// <summary>Length as a fraction of the parent's length.</summary>
    public float length = 0.55f;
    public float lengthVary = 0.1f;

    /// <summary>Tilt of this order from its parent, degrees (the parent's sub-branch angle).</summary>
    public float downAngle = 45f;
    public float downAngleVary = 8f;

    /// <summary>Turn of the branch over its length, degrees: positive bends up, negative droops.</summary>
    public float curve;

    /// <summary>Turn over the second half, replacing the first half's rate there (an S-shape when of the other sign).</summary>
    public float curveBack;
    public float curveVary = 10f;

    /// <summary>
    /// How far the branches of this order turn out of the picture plane, degrees, alternating towards and
    /// away from the camera: the rotation about the parent, flattened to what a front view reads.
    /// </summary>
    public float depth = 25f;

    /// <summary>Steepest a branch may droop, degrees below horizontal.</summary>
    public float maxDroop = 80f;

    public float growthSpeed = 2.1f;
    public float waveAngle = 9f;
}

/// <summary>Weber and Penn's crown shapes: bough length along the crown.</summary>
public enum CrownShape { Conical, Spherical, Hemispherical, Cylindrical, TaperedCylindrical, Flame, InverseConical, TendFlame }

/// <summary>One row of the difficulty table: from this level number on, values rise towards the next row.</summary>
[Serializable]
public sealed class DifficultyStep
{
    public int fromLevel;
    public int fruits = 3;

    /// <summary>Tear measure per local unit of drag (a fruit tears above 1): lower holds harder.</summary>
    public float tearPerLocalUnit = 0.3f;

    /// <summary>Degrees the other branches lean per unit of bend of the pulled one.</summary>
    public float leanPerBend = 2f;
}
