/*
 * Steps a runtime by hand and checks which component hooks run, in what order and on which frame.
 * Most tests compare Recorder.Journal, a static list that Recorder and the small components here
 * append to, so a hook's place in the list is its place in the frame. A frame runs waiting starts,
 * then updates, then scheduled operations, then late updates, and destroyed objects go at its end.
 * Other tests cover routines, delayed destruction, scene reloads, seeded random numbers, and what
 * happens when a component throws.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Engine.Tests;

[Collection("journal")]
public class FrameLoopTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each one begins with an empty journal.
    /// </summary>
    public FrameLoopTests() => Recorder.Journal = new();

    /// <summary>
    /// The create hook runs inside AddComponent, so "label.create" is already in the journal when
    /// this returns. Tests that don't care about it clear the journal first.
    /// </summary>
    private static Recorder Add(Runtime rt, string label)
    {
        var o = rt.CreateObject(label);
        var r = new Recorder { label = label };
        o.AddComponent(r);
        return r;
    }

    private sealed class Spawner : Component
    {
        public int frame;
        protected override void OnUpdate()
        {
            // Spawns on its first update only; later frames just count up.
            if (++frame != 1) return;
            Recorder.Journal.Add("spawn");
            var o = Runtime.CreateObject("child");
            o.AddComponent(new Recorder { label = "child" });
        }
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_a_component_created_during_a_frame_starts_on_the_next()
    {
        var rt = TestRuntime.Create();
        var a = Add(rt, "a");
        rt.CreateObject("s").AddComponent<Spawner>();
        // The 0.01 s delay is shorter than the 0.02 s step, so the ping falls due within the first
        // frame, between updates and late updates.
        a.Schedule(nameof(Recorder.Ping), 0.01f);
        Assert.Equal(["a.create"], Recorder.Journal);

        rt.Step(0.02f);
        // The child is created at once, in the middle of the update pass, but has no start, update
        // or late entry in this frame.
        Assert.Equal(["a.create", "a.start", "a.update", "spawn", "child.create", "a.ping", "a.late"], Recorder.Journal);

        Recorder.Journal.Clear();
        rt.Step(0.02f);
        // The child's start comes before the frame's first update, even that of the older a. No
        // second ping appears, as a scheduled operation runs once.
        Assert.Equal(["child.start", "a.update", "child.update", "a.late", "child.late"], Recorder.Journal);
    }

    /// <summary>
    /// Runs before Recorder, and Late below runs after it, so the three classes show lower, middle
    /// and higher order.
    /// </summary>
    [UpdateOrder(-10)]
    private sealed class Early : Component
    {
        public string label = "";
        public bool spawnLate;
        protected override void OnStart() => Recorder.Journal.Add($"{label}.start");
        protected override void OnUpdate()
        {
            Recorder.Journal.Add($"{label}.update");
            if (!spawnLate) return;
            // Cleared before spawning, so only one newcomer is made; the newcomer's own flag is
            // false, so it spawns none.
            spawnLate = false;
            // A newcomer ordered before the one running must not shift the walk.
            Runtime.CreateObject("new").AddComponent(new Early { label = "new" });
        }
        protected override void OnLateUpdate() => Recorder.Journal.Add($"{label}.late");
    }

    [UpdateOrder(10)]
    private sealed class Late : Component
    {
        public string label = "";
        protected override void OnStart() => Recorder.Journal.Add($"{label}.start");
        protected override void OnUpdate() => Recorder.Journal.Add($"{label}.update");
        protected override void OnLateUpdate() => Recorder.Journal.Add($"{label}.late");
    }

    [Fact]
    public void Update_order_runs_ascending_whatever_the_creation_order_and_ties_keep_creation_order()
    {
        var rt = TestRuntime.Create();
        // Created as late, a, early, b, which is not the order they must run in. Only a and b,
        // which tie, keep their creation order.
        rt.CreateObject("l").AddComponent(new Late { label = "late" });
        Add(rt, "a");
        rt.CreateObject("e").AddComponent(new Early { label = "early", spawnLate = true });
        Add(rt, "b");
        Recorder.Journal.Clear();

        rt.Step(0.02f);
        // Starts and late updates follow the same order as updates. The newcomer spawned during
        // early.update is absent until the next frame.
        Assert.Equal(
            ["early.start", "a.start", "b.start", "late.start", "early.update", "a.update", "b.update", "late.update", "early.late", "a.late", "b.late", "late.late"],
            Recorder.Journal);

        Recorder.Journal.Clear();
        rt.Step(0.02f);
        // The newcomer has the same order value as early and was created after it, so it runs
        // second, still ahead of a and b.
        Assert.Equal(
            ["new.start", "early.update", "new.update", "a.update", "b.update", "late.update", "early.late", "new.late", "a.late", "b.late", "late.late"],
            Recorder.Journal);
    }

    [Fact]
    public void Copying_a_template_runs_creation_before_the_call_returns_and_start_before_the_first_update()
    {
        var rt = TestRuntime.Create();
        // The prototype is put together outside the runtime and its hooks do not run, so the first
        // journal entries come from the copy.
        var proto = new SceneObject("T");
        proto.AddComponent(new Recorder { label = "root" });
        var child = new SceneObject("C");
        child.AddComponent(new Recorder { label = "kid" });
        child.Transform.SetParent(proto.Transform, false);
        var template = new Template("t", proto);

        var copy = rt.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // No step has run yet: Instantiate itself runs the create hooks, parent before child.
        Assert.Equal(["root.create", "kid.create"], Recorder.Journal);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        rt.Step(0.016f);
        Assert.Equal(["root.create", "kid.create", "root.start", "kid.start", "root.update", "kid.update", "root.late", "kid.late"], Recorder.Journal);
    }

    [Fact]
    public void Inactive_objects_neither_start_nor_update_until_activated()
    {
        var rt = TestRuntime.Create();
        var r = Add(rt, "a");
        // Create has already run by now; being inactive holds back start and update, and
        // activation on a later frame releases them.
        r.SceneObject.SetActive(false);
        rt.Step(0.016f);
        Assert.Equal(["a.create"], Recorder.Journal);
        r.SceneObject.SetActive(true);
        rt.Step(0.016f);
        Assert.Equal(["a.create", "a.start", "a.update", "a.late"], Recorder.Journal);
    }

    /// <summary>
    /// The expected frame is the delay divided by the step: 1.2 s at 60 frames a second is frame
    /// 72, and 2 s in steps of 0.1 is frame 20. Summed floats can land slightly to either side of
    /// the delay, and these cases pin the exact frame.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 1f / 60f, 72)]
    [InlineData(2.2f, 1f / 60f, 132)]
    [InlineData(0.2f, 1f / 30f, 6)]
    [InlineData(2f, 0.1f, 20)]
    public void A_scheduled_operation_runs_once_on_the_frame_its_delay_has_passed(float delay, float dt, int expectedFrame)
    {
        var rt = TestRuntime.Create();
        var a = Add(rt, "a");
        // Steps once first, so the component has started and the clock is past zero; frames are
        // counted from the Schedule call.
        rt.Step(dt);
        a.Schedule(nameof(Recorder.Ping), delay);
        var pingFrames = new List<int>();
        // Goes ten frames past the expected one, so a late or repeated ping ends up in the list
        // and fails the comparison.
        for (var frame = 1; frame <= expectedFrame + 10; frame++)
        {
            Recorder.Journal.Clear();
            rt.Step(dt);
            if (Recorder.Journal.Contains("a.ping")) pingFrames.Add(frame);
        }
        Assert.Equal([expectedFrame], pingFrames);
    }

    [Fact]
    public void Scheduling_an_operation_that_does_not_exist_fails_at_the_call()
    {
        var rt = TestRuntime.Create();
        var a = Add(rt, "a");
        // The name is checked when Schedule is called, not a second later when the operation would
        // fall due, so the error shows up where the mistake is.
        var e = Assert.Throws<MissingMethodException>(() => a.Schedule("EnableBoneMod", 1f));
        Assert.Contains("Recorder", e.Message);
        Assert.Contains("EnableBoneMod", e.Message);
    }

    /// <summary>
    /// Holds operations of different shapes: internal, protected virtual, and two that return a
    /// value, one a reference and one a bool.
    /// </summary>
    private class Named : Component
    {
        public readonly List<string> Calls = new();
        internal void Quiet() => Calls.Add("quiet");
        protected virtual void Turn() => Calls.Add("base turn");
        public string Labelled()
        {
            Calls.Add("labelled");
            return "label";
        }
        public bool Counted()
        {
            Calls.Add("counted");
            return true;
        }
    }

    private sealed class Derived : Named
    {
        protected override void Turn() => Calls.Add("derived turn");
    }

    // Content names operations of any shape; each runs on the component it is called for, as the class has it.
    [Theory]
    [InlineData("Quiet", "quiet")]
    [InlineData("Turn", "derived turn")]
    [InlineData("Labelled", "labelled")]
    [InlineData("Counted", "counted")]
    public void A_named_operation_runs_on_the_component_whatever_it_returns(string name, string expected)
    {
        var rt = TestRuntime.Create();
        var d = rt.CreateObject("d").AddComponent<Derived>();
        // Looked up on Derived, though three of the methods are declared on Named; the delegate
        // takes the component to run on. "Turn" must give the override's text.
        OperationCache.Require(typeof(Derived), name)(d);
        Assert.Equal([expected], d.Calls);
    }

    [Fact]
    public void Operations_of_destroyed_components_do_not_run()
    {
        var rt = TestRuntime.Create();
        var a = Add(rt, "a");
        a.Schedule(nameof(Recorder.Ping), 0.1f);
        rt.Destroy(a.SceneObject);
        // Runs for 0.4 s, well past the 0.1 s delay, so a ping still waiting would have shown.
        for (var i = 0; i < 20; i++) rt.Step(0.02f);
        Assert.DoesNotContain("a.ping", Recorder.Journal);
    }

    private sealed class Waiter : Component
    {
        public readonly List<string> Steps = new();
        public Routine? routine;

        /// <summary>
        /// Each yielded number is a wait in seconds of game time, and 0 means until the next frame.
        /// </summary>
        public IEnumerator<float> Wait()
        {
            Steps.Add($"begin {Time.SinceStart:0.00}");
            yield return 0.5f;
            Steps.Add($"after {Time.SinceStart:0.00}");
            yield return 0f;
            Steps.Add($"next {Time.SinceStart:0.00}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_after_the_game_time_passed()
    {
        var rt = TestRuntime.Create();
        var w = rt.CreateObject("w").AddComponent<Waiter>();
        rt.Step(0.1f);
        w.routine = w.StartRoutine(w.Wait());
        // No step has run since StartRoutine, so the part before the first yield ran inside that
        // call.
        Assert.Equal(["begin 0.10"], w.Steps);
        for (var i = 0; i < 10; i++) rt.Step(0.1f);
        // Started at 0.10 s, the 0.5 s wait ends at 0.60, and the zero wait ends one step later at
        // 0.70.
        Assert.Equal(["begin 0.10", "after 0.60", "next 0.70"], w.Steps);
        Assert.False(w.routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_when_stopped()
    {
        var rt = TestRuntime.Create();
        var w = rt.CreateObject("w").AddComponent<Waiter>();
        var w2 = rt.CreateObject("w2").AddComponent<Waiter>();
        w.StartRoutine(w.Wait());
        // StartRoutine already records the "begin" step, so each list ends with exactly one entry:
        // neither routine got past its first wait.
        w2.StopRoutine(w2.StartRoutine(w2.Wait()));
        rt.Destroy(w.SceneObject);
        for (var i = 0; i < 20; i++) rt.Step(0.1f);
        Assert.Single(w.Steps);
        Assert.Single(w2.Steps);
    }

    [Fact]
    public void A_destroyed_object_stays_until_the_end_of_the_frame_then_is_gone_with_its_children()
    {
        var rt = TestRuntime.Create();
        var parent = Add(rt, "p");
        var child = Add(rt, "c");
        child.SceneObject.SetParent(parent.SceneObject);
        rt.Step(0.016f);
        Recorder.Journal.Clear();

        rt.Destroy(parent.SceneObject);
        // Destroy only marks the object; it and its child stay alive until the step below ends the
        // frame.
        Assert.True(parent.SceneObject.IsAlive);
        Assert.True(SceneObject.Alive(child.SceneObject));
        rt.Step(0.016f);

        Assert.False(SceneObject.Alive(parent.SceneObject));
        Assert.False(SceneObject.Alive(child.SceneObject));
        Assert.False(Component.Alive(child));
        Assert.Contains("p.destroyed", Recorder.Journal);
        Assert.Contains("c.destroyed", Recorder.Journal);
        Assert.DoesNotContain(rt.Roots, r => r == parent.SceneObject);

        Recorder.Journal.Clear();
        rt.Step(0.016f);
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var rt = TestRuntime.Create();
        var a = Add(rt, "a");
        rt.Destroy(a.SceneObject, 1f);
        // 49 steps of 0.02 s make 0.98 s, just short of the delay; the next step reaches 1 s.
        for (var i = 0; i < 49; i++) rt.Step(0.02f);
        Assert.True(a.IsAlive);
        rt.Step(0.02f);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void A_scene_reload_rebuilds_the_definition_and_keeps_objects_kept_across_loads()
    {
        var rt = TestRuntime.Create();
        // The builder fills the list of root objects; both roots must turn up again when the scene
        // is reloaded.
        rt.AddScene(SceneDefinition.FromCode("game", roots =>
        {
            var keeper = new SceneObject("Keeper");
            keeper.AddComponent(new Recorder { label = "keeper" });
            roots.Add(keeper);
            roots.Add(new SceneObject("Ground"));
        }));
        rt.LoadSceneNow(0);
        var keeper = rt.Find("Keeper")!;
        keeper.GetComponent<Recorder>()!.KeepAcrossLoads();
        var ground = rt.Find("Ground")!;
        ground.Transform.Position = new Vector3(5, 0, 0);

        // Unlike LoadSceneNow, this takes effect during the next step, so the old Ground is still
        // found on the line below.
        rt.LoadScene(0);
        Assert.Same(ground, rt.Find("Ground"));
        rt.Step(0.016f);

        Assert.False(ground.IsAlive);
        Assert.True(keeper.IsAlive);
        var grounds = rt.Roots.Where(r => r.Name == "Ground").ToList();
        Assert.Single(grounds);
        // The old Ground was moved to x = 5; a position of zero shows that this one was built from
        // the definition.
        Assert.Equal(Vector3.Zero, grounds[0].Transform.Position);
        // One Keeper survived the load and the reload added another, since keeping an object does
        // not stop the scene from building its own.
        Assert.Equal(2, rt.Roots.Count(r => r.Name == "Keeper"));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_upper_bound_and_repeat_with_a_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = a.Range(0, 3);
            Assert.Equal(v, b.Range(0, 3));
            seen.Add(v);
            var f = a.Range(-1f, 1f);
            // The result is not needed, but b must draw as often as a or the two sequences drift
            // apart.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // 2000 draws give 0, 1 and 2 but no 3: the upper bound is left out for integers. With
        // equal bounds, Range returns that value.
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(2f, a.Range(2f, 2f));
    }

    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnStart")]
    [InlineData("OnUpdate")]
    [InlineData("OnLateUpdate")]
    [InlineData("Scheduled")]
    [InlineData("routine")]
    public void In_the_game_a_failing_component_is_logged_once_switched_off_and_the_frame_goes_on(string failingIn)
    {
        // A private log with capture on, so the single line asserted below can only come from this
        // runtime.
        var log = new Log { EchoToConsole = false };
        log.StartCapture();
        var rt = new Runtime(new RuntimeOptions { Log = log });
        var parent = rt.CreateObject("Tree");
        var bad = new FailingIn { where = failingIn };
        rt.CreateObject("Fruit", parent.Transform).AddComponent(bad);
        var a = rt.CreateObject("a");
        a.AddComponent(new Recorder { label = "a" });
        // About 1.9 s of game time, many times the 0.1 s and 0.05 s waits, so a component left on
        // would have the chance to fail again.
        for (var i = 0; i < 120; i++) rt.Step(0.016f);

        Assert.Equal(120, Recorder.Journal.Count(l => l == "a.late"));
        // A scheduled failure is reported under the name of the method that was scheduled; the
        // other cases use the hook's name or "routine".
        var operation = failingIn == "Scheduled" ? "Fail" : failingIn;
        var line = Assert.Single(log.Captured);
        Assert.Equal($"error: Tree/Fruit.FailingIn.{operation}: InvalidOperationException: boom; switched the component off", line);
        Assert.True(bad.SwitchedOff);
        Assert.Equal(new SwitchedOffComponent("Tree/Fruit", "FailingIn", operation, "InvalidOperationException: boom"), Assert.Single(rt.SwitchedOff));
        Assert.True(bad.calls <= 1);
    }
}

/// <summary>Throws from the hook it is told to, every time it is called there.</summary>
internal sealed class FailingIn : Component
{
    public string where = "";
    public int calls;

    private void Fail()
    {
        calls++;
        throw new InvalidOperationException("boom");
    }

    protected override void OnCreate()
    {
        if (where == "OnCreate") Fail();
    }

    protected override void OnStart()
    {
        if (where == "OnStart") Fail();
        if (where == "Scheduled") Schedule(nameof(Fail), 0.1f);
        if (where == "routine") StartRoutine(Loop());
    }

    private IEnumerator<float> Loop()
    {
        while (true)
        {
            // Waits first, so the exception comes when the routine resumes and not inside the
            // StartRoutine call in OnStart, where it would count as a start failure.
            yield return 0.05f;
            Fail();
        }
    }

    protected override void OnUpdate()
    {
        if (where == "OnUpdate") Fail();
        // Schedules again whenever nothing is waiting, so the component would keep failing if it
        // were not switched off. That is what gives the test's limit of one call its meaning.
        if (where == "Scheduled" && !IsScheduled(nameof(Fail))) Schedule(nameof(Fail), 0.1f);
    }

    protected override void OnLateUpdate()
    {
        if (where == "OnLateUpdate") Fail();
    }
}

/// <summary>
/// Recorder.Journal is static, so tests that use it must not overlap. Classes in this collection
/// run one after another, and not alongside other collections.
/// </summary>
[CollectionDefinition("journal", DisableParallelization = true)]
public class JournalCollection;
