/*
 * Turns each branch of a tree plan into one JSON template string, keyed by the name under which
 * other templates refer to it. Write walks the plan from the trunk and hands each branch to
 * WriteBranch, which first moves the stations into the branch's own frame and then writes the
 * component list followed by the child objects. The components point at those children by path, so
 * the names in the two halves must stay in step. Nothing is kept between calls, and the small
 * helpers fix the form of references, numbers, vectors and colours.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Writes a planned tree as the content a designer writes by hand: one branch template per branch,
/// with its stations and handles, growth values, fruit and leaf-cluster places, and the list of the
/// templates its sub-branches are copied from. The trunk's template is the level's tree.
/// </summary>
public static class TreeTemplateWriter
{
    /// <summary>
    /// The same string serves as the key of a branch's own entry and as its parent's reference to
    /// it, so both must come from here. Two branches of one plan with the same name would share a
    /// key, and the one walked later would replace the other.
    /// </summary>
    public static string TemplateName(int level, BranchPlan branch) => $"orchard/level{level}/{branch.Name}";

    public static Dictionary<string, string> Write(TreePlan plan)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        TreePlan.Walk(plan.Trunk, b => files[TemplateName(plan.Level, b)] = WriteBranch(plan, b));
        return files;
    }

    private static string WriteBranch(TreePlan plan, BranchPlan b)
    {
        var buffer = new MemoryStream();
        // The inner block closes the writer before the buffer is read, because disposing it
        // flushes the last bytes. Read any earlier, the JSON could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            var n = b.Stations.Length;
            var local = LocalStations(b);
            w.WriteStartObject();
            w.WriteString("name", b.Order == 0 ? "Tree" : "Branch");
            w.WriteStartArray("components");

            w.WriteStartObject();
            w.WriteString("type", "BranchStationsManager");
            // The size and the list below both come from n. TreeCopies grows by the smaller of the
            // two, so a mismatch would drop stations.
            w.WriteNumber("BranchStationsSize", n);
            w.WriteNumber("subSteps", b.SubSteps);
            w.WriteStartArray("BranchStationsSource");
            for (var k = 0; k < n; k++) Ref(w, null, $"Stations/S{k}");
            w.WriteEndArray();
            w.WriteString("subStation", "branches/substation");
            w.WriteString("bone", "branches/bone");
            Ref(w, "branchStationsHolder", "SubStations");
            Ref(w, "bonesHolder", "Bones");
            Ref(w, "branchCreationSystem", ".");
            Ref(w, "BranchWaveAnimCreation", ".");
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "BranchCreationSystem");
            w.WriteBoolean("ParentTree", b.Order == 0);
            w.WriteString("HexUnit", "branches/ring");
            Ref(w, "HexUnitsHolder", "Rings");
            w.WriteString("subBone", "branches/posemarker");
            Ref(w, "branchMeshCreation", ".");
            Ref(w, "BranchStationsManager", ".");
            Number(w, "currentHexScale", b.Order == 0 ? b.Radius : 0.1f);
            Number(w, "branchCreationSpeed", b.Speed);
            // Only the trunk states its own branching depth. A sub-branch gets false and 0 here,
            // since its depth comes from its parent: TreeCopies passes it the parent's index less
            // one.
            w.WriteBoolean("subBranching", b.Order == 0 && b.SubBranchIndex > 0);
            w.WriteNumber("subBranchIndex", b.Order == 0 ? b.SubBranchIndex : 0);
            Number(w, "BranchAtAngle", b.ChildAngle);
            w.WriteBoolean("flipBranches", b.Flip);
            w.WriteBoolean("GenerateFruits", b.FruitRings.Count > 0);
            w.WriteString("leafMesh", "picking/fruit");
            // Each entry is a fraction of the ring count, which TreeCopies multiplies by its rings
            // and truncates. Ring 1 of 3 is written as 1.5 / 3 = 0.5 and comes back as 1.5, so
            // ring 1; a plain 1 / 3 would round to 0.33333, come back as 0.99999 and land on ring
            // 0.
            w.WriteStartArray("leafHolderHexIndexes");
            // The middle of the ring's slot, so the fraction lands on that ring whatever the rounding.
            foreach (var t in b.FruitRings) w.WriteNumberValue(Round((t + 0.5f) / b.RingCount));
            w.WriteEndArray();
            w.WriteBoolean("GenerateLeafBranch", b.Leaves.Length > 0);
            w.WriteString("leafBranchMesh", "picking/leafcluster");
            w.WriteStartArray("leafBranchHolderHexIndexes");
            // Leaf places are fractions in the plan already, so they are only rounded.
            foreach (var v in b.Leaves) w.WriteNumberValue(Round(v));
            w.WriteEndArray();
            w.WriteStartArray("subBranchPrefabs");
            // Order matters: TreeCopies takes entry j modulo the list's length for sub-branch j,
            // and falls back to the level's sub-branch template when the list is empty.
            foreach (var child in b.Children) w.WriteStringValue(TemplateName(plan.Level, child));
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "BranchMeshCreation");
            w.WriteStartObject("treeMat");
            w.WriteString("color", Hex(plan.Species.barkColor));
            w.WriteString("texture", "bark");
            w.WriteEndObject();
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "MeshRenderer");
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "BranchWaveAnimCreation");
            Ref(w, "branchCreationSystem", ".");
            Number(w, "animSpeed", b.Order == 0 ? 80f : 95f);
            Number(w, "MaxAngle", b.WaveAngle);
            Number(w, "valueOffset", 35f);
            Number(w, "intensity", 0.25f);
            Number(w, "sinAngle", 0f);
            Number(w, "tearPerLocalUnit", plan.Difficulty.tearPerLocalUnit);
            Number(w, "leanPerBend", plan.Difficulty.leanPerBend);
            w.WriteEndObject();

            w.WriteEndArray();

            w.WriteStartArray("children");
            w.WriteStartObject();
            w.WriteString("name", "Stations");
            w.WriteStartArray("children");
            for (var k = 0; k < n; k++)
            {
                // The handles are worked out from the local stations, not the planned ones, so the
                // branch's turn and scale are undone for them as well.
                var (up, down) = SpeciesGenerator.Handles(local, k);
                w.WriteStartObject();
                w.WriteString("name", $"S{k}");
                Vector(w, "position", local[k]);
                w.WriteStartArray("components");
                w.WriteStartObject();
                w.WriteString("type", "BranchStation");
                // The path starts at Stations even though it is written inside S{k}: it is given
                // from the template's root, like the references in the components above.
                Ref(w, "Uppoint", $"Stations/S{k}/Up");
                Ref(w, "DownPoint", $"Stations/S{k}/Down");
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteStartArray("children");
                w.WriteStartObject();
                w.WriteString("name", "Up");
                Vector(w, "position", up);
                w.WriteEndObject();
                w.WriteStartObject();
                w.WriteString("name", "Down");
                Vector(w, "position", down);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            // These holders are written empty, but they must exist under exactly these names
            // because the stations manager and the creation system refer to them.
            foreach (var holder in (string[])["SubStations", "Bones", "Rings"])
            {
                w.WriteStartObject();
                w.WriteString("name", holder);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The stations in the branch's own frame: its final pose undone (turn and scale), as the template holds them.</summary>
    private static Vector3[] LocalStations(BranchPlan b)
    {
        // Undoes the pose in reverse: take off the position, turn back, then divide by the scale.
        // With no turn, position (1, 0, 0) and scale 0.5, a station at (2, 0, 0) becomes (2, 0,
        // 0). The scale must not be zero, as the JSON writer throws on numbers that are not
        // finite.
        var inverse = Quaternion.Inverse(b.Rotation);
        var local = new Vector3[b.Stations.Length];
        for (var k = 0; k < local.Length; k++) local[k] = MathX.Rotate(inverse, b.Stations[k] - b.Position) / b.Scale;
        return local;
    }

    /// <summary>
    /// A null field writes a bare object, which is the form an array element needs; inside an
    /// object the field name is required, or the writer throws.
    /// </summary>
    private static void Ref(Utf8JsonWriter w, string? field, string path)
    {
        if (field != null) w.WriteStartObject(field);
        else w.WriteStartObject();
        w.WriteString("ref", path);
        w.WriteEndObject();
    }

    /// <summary>
    /// Five decimals keep the text short, and each float written here passes through this, so the
    /// precision is set in one place.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 5);

    private static void Number(Utf8JsonWriter w, string field, float v) => w.WriteNumber(field, Round(v));

    private static void Vector(Utf8JsonWriter w, string field, Vector3 v)
    {
        w.WriteStartArray(field);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    private static string Hex(Color c)
    {
        // Clamping after rounding keeps each channel to two hex digits. For example, 0.5 gives
        // 127.5, which rounds to the even 128 and prints as 80, while anything above 1 prints as
        // FF.
        static int B(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}");
    }
}
