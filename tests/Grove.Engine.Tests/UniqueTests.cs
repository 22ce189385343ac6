/*
 * Checks how a runtime keeps track of components marked Unique. With the plain mark the newest one
 * is found, and a scene load replaces it; with KeptForRun the first one stays and later copies are
 * removed. Scenes are built in code, so loading index 0 again runs the same builder and produces a
 * second copy to compete with the first.
 */
using Grove.Engine;

namespace Grove.Engine.Tests;

public class UniqueTests
{
    [Unique]
    private sealed class Board : Component;

    [Unique(KeptForRun = true)]
    private sealed class Wrapper : Component
    {
        public bool HasStarted;

        protected override void OnStart() => HasStarted = true;
    }

    private sealed class Plain : Component;

    private static Runtime WithScene(Action<List<SceneObject>> build)
    {
        var runtime = TestRuntime.Create();
        runtime.AddScene(SceneDefinition.FromCode("scene", build));
        return runtime;
    }

    [Fact]
    public void The_newest_is_found_until_it_goes_and_an_older_one_going_leaves_it_in_place()
    {
        using var runtime = TestRuntime.Create();
        var first = runtime.CreateObject("First").AddComponent<Board>();
        var second = runtime.CreateObject("Second").AddComponent<Board>();
        Assert.Same(second, runtime.Unique<Board>());

        // Removing the older one must not clear the entry, which by now belongs to the second.
        runtime.DestroyImmediate(first.SceneObject);
        Assert.Same(second, runtime.Unique<Board>());

        runtime.Destroy(second.SceneObject);
        // Destroy takes effect with the step, unlike DestroyImmediate above, so the lookup is
        // checked only after a frame.
        runtime.Step(1 / 60f);
        Assert.Null(runtime.Unique<Board>());
        Assert.False(runtime.TryUnique<Board>(out _));
    }

    [Fact]
    public void A_scene_load_replaces_the_scene_s_unique_and_a_component_created_before_it_in_the_scene_finds_it()
    {
        // Early comes before Board in the roots, so its Probe is created first. It can find the
        // board only if the scene's uniques are registered before any OnCreate of that scene runs.
        using var runtime = WithScene(roots =>
        {
            var early = new SceneObject("Early");
            early.AddComponent<Probe>();
            roots.Add(early);
            var board = new SceneObject("Board");
            board.AddComponent<Board>();
            roots.Add(board);
        });
        runtime.LoadSceneNow(0);
        var loaded = runtime.Unique<Board>();
        Assert.NotNull(loaded);
        Assert.Same(loaded, runtime.FindFirst<Probe>()!.SeenAtCreation);

        runtime.LoadSceneNow(0);
        Assert.False(loaded!.IsAlive);
        Assert.True(runtime.Unique<Board>() is { IsAlive: true });
    }

    [Fact]
    public void The_first_kept_for_the_run_survives_loads_and_a_later_load_s_copy_removes_its_own_object()
    {
        using var runtime = WithScene(roots =>
        {
            var o = new SceneObject("Services");
            o.AddComponent<Wrapper>();
            roots.Add(o);
        });
        runtime.LoadSceneNow(0);
        runtime.Step(1 / 60f);
        var first = runtime.Unique<Wrapper>();

        runtime.LoadSceneNow(0);
        // The step lets the second copy's removal finish before the counts. Both the component and
        // its whole "Services" object must be gone, or each load would leave an empty root behind.
        runtime.Step(1 / 60f);

        Assert.Same(first, runtime.Unique<Wrapper>());
        Assert.Same(first, Assert.Single(runtime.FindAll<Wrapper>()));
        Assert.Single(runtime.Roots, r => r.Name == "Services");
    }

    [Fact]
    public void Two_runtimes_hold_their_own_and_a_class_not_marked_unique_is_refused()
    {
        using var one = TestRuntime.Create();
        using var two = TestRuntime.Create();
        var mine = one.CreateObject("Services").AddComponent<Wrapper>();
        var theirs = two.CreateObject("Services").AddComponent<Wrapper>();
        one.Step(1 / 60f);
        two.Step(1 / 60f);

        Assert.Same(mine, one.Unique<Wrapper>());
        Assert.Same(theirs, two.Unique<Wrapper>());
        // Both started, so neither runtime took the other's Wrapper for an earlier copy and
        // removed it.
        Assert.True(mine.HasStarted && theirs.HasStarted);
        Assert.Throws<InvalidOperationException>(() => one.Unique<Plain>());
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Filled during OnCreate and kept, so the test can see what the lookup gave at that moment
        /// and not what it would give later.
        /// </summary>
        public Board? SeenAtCreation;

        protected override void OnCreate() => SeenAtCreation = Runtime.Unique<Board>();
    }
}
