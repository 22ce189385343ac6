/*
 * Plays one scenario twice, first with fresh copies and then with some prepared ahead, and
 * requires the same text from both. Fixture builds the template, Play instantiates and steps it,
 * and Describe appends the resulting hierarchy to the recorded hooks. The journal is static and
 * shared, so Play replaces it at the start and the two runs must follow one another. A second test
 * covers how the stock is counted and emptied.
 */
using System.Numerics;
using System.Text;

namespace Grove.Engine.Tests;

/// <summary>A copy prepared ahead is handed out by Instantiate and is the copy a fresh one would be.</summary>
public class PreparedCopyTests
{
    private sealed class Part : Component
    {
        public string label = "";
        public SceneObject? other;
        public List<int> numbers = new();
        /// <summary>
        /// Counts the OnPrepare calls on this very instance. It differs between the two runs by
        /// design, so Play checks it separately and keeps it out of the compared text.
        /// </summary>
        [RuntimeState] public int preparedHere;

        protected override void OnPrepare() => preparedHere++;
        protected override void OnCreate() => Recorder.Journal.Add($"{label}.create {Name} under {SceneObject.Parent?.Name}");
        protected override void OnStart() => Recorder.Journal.Add($"{label}.start");
        protected override void OnUpdate() => Recorder.Journal.Add($"{label}.update");
    }

    /// <summary>
    /// The references point both down (root to Hidden) and up (Pivot to root), and one child is
    /// inactive, so a copy must remap links and keep the active state.
    /// </summary>
    private static Template Fixture()
    {
        var root = new SceneObject("Ring") { Layer = 3 };
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        pivot.Transform.SetLocalPositionAndRotation(new Vector3(0, 0, 0.5f), MathX.Euler(0, 60, 0));
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.Transform.SetParent(pivot.Transform, false);
        root.AddComponent(new Part { label = "a", other = hidden, numbers = [1, 2] });
        pivot.AddComponent(new Part { label = "b", other = root });
        return new Template("ring", root);
    }

    // Three copies (two under a parent) and two frames, told as hooks, hierarchy and field values.
    private static string Play(bool prepare)
    {
        Recorder.Journal = new List<string>();
        var rt = TestRuntime.Create();
        var template = Fixture();
        var holder = rt.CreateObject("Holder");
        if (prepare)
        {
            // Two copies for three Instantiate calls: the third finds the stock empty and must be
            // built fresh. Until then the prepared ones run no journalled hook and stay out of the
            // scene's roots.
            rt.PrepareCopies(template, 2);
            Assert.Equal(2, rt.PreparedCopies(template));
            Assert.Empty(Recorder.Journal);
            Assert.DoesNotContain(rt.Roots, r => r.Name == "Ring");
        }
        var copies = new[]
        {
            rt.Instantiate(template, new Vector3(1, 2, 3), MathX.Euler(0, 0, 30)),
            rt.Instantiate(template, holder.Transform),
            rt.Instantiate(template, Vector3.UnitY, Quaternion.Identity, holder.Transform),
        };
        Assert.Equal(0, rt.PreparedCopies(template));
        // Two frames, so that the order of start and update hooks enters the journal, as well as
        // creation.
        rt.Step(0.1f);
        rt.Step(0.1f);
        var text = new StringBuilder(string.Join("\n", Recorder.Journal));
        foreach (var copy in copies) Describe(copy, text);
        var parts = copies[0].GetComponent<Part>()!;
        // A reference inside the template must lead to the copy's own child, and the list must be
        // a separate one, or copies would change each other.
        Assert.Same(copies[0].Find("Pivot/Hidden"), parts.other);
        Assert.NotSame(template.Prototype.GetComponent<Part>()!.numbers, parts.numbers);
        Assert.Equal(prepare ? [1, 1, 0] : [0, 0, 0], copies.Select(c => c.GetComponent<Part>()!.preparedHere));
        return text.ToString();
    }

    /// <summary>
    /// Walks depth first, inactive children included, and writes both local and world position, so
    /// a stale parent pose would show up as a difference.
    /// </summary>
    private static void Describe(SceneObject o, StringBuilder text)
    {
        var t = o.Transform;
        text.Append($"\n{o.Path} {o.ActiveSelf} {o.ActiveInHierarchy} {o.Layer} {t.LocalPosition} {t.LocalRotation} {t.LocalScale} {t.Position}");
        foreach (var c in o.Components)
            if (c is Part p) text.Append($" [{p.label} {p.other?.Path} {string.Join(",", p.numbers)}]");
        for (var i = 0; i < t.ChildCount; i++) Describe(t.GetChild(i).SceneObject, text);
    }

    [Fact]
    public void A_prepared_copy_is_indistinguishable_from_a_fresh_one_and_the_stock_falls_back_to_fresh_copies()
    {
        Assert.Equal(Play(prepare: false), Play(prepare: true));
    }

    [Fact]
    public void Prepared_copies_go_with_the_scene_and_with_a_release()
    {
        var rt = TestRuntime.Create();
        rt.AddScene(new SceneDefinition("empty", []));
        var a = Fixture();
        var b = Fixture();
        rt.PrepareCopies(a, 3);
        // The number is a level to fill up to, not an amount to add: asking for 3 and then 2
        // leaves 3, not 5.
        rt.PrepareCopies(a, 2);
        rt.PrepareCopies(b, 1);
        Assert.Equal(3, rt.PreparedCopies(a));
        rt.ReleasePreparedCopies(b);
        Assert.Equal(0, rt.PreparedCopies(b));
        Assert.Equal(3, rt.PreparedCopies(a));
        // Loading a scene empties the whole stock, here the three copies of a that the release of
        // b left alone.
        rt.LoadSceneNow(0);
        Assert.Empty(rt.PreparedStock());
    }
}
