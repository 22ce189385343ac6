namespace Grove.Engine;

/// <summary>Operations run by name after a delay, routines, and delayed destruction, all on game time.</summary>
public sealed class Scheduler
{
    // Small time tolerance so that a delay of 1.2 s at 1/60 s frames is due on frame 72, not 73.
    private const double Tolerance = 1e-6;

    private struct Pending
    {
        public Component Owner;
        public string Name;
        public Action<Component> Operation;
        public double DueAt;
        public long Order;
    }

    private struct PendingDestroy
    {
        public SceneObject Target;
        public double DueAt;
    }

    private readonly Runtime runtime;
    private readonly List<Pending> pending = new();
    private readonly List<Pending> due = new();
    private readonly List<Routine> routines = new();
    private readonly List<PendingDestroy> destroys = new();
    private long order;

    // Made with the scheduler: a lambda's delegate would be made the first time two runs fall due together, in the middle of play.
    private readonly Comparison<Pending> byDueThenOrder = static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order);

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, string name, float seconds)
    {
        var op = OperationCache.Require(owner.GetType(), name);
        pending.Add(new Pending { Owner = owner, Name = name, Operation = op, DueAt = runtime.Time.Now + seconds, Order = order++ });
    }

    /// <summary>
    /// Resolves an operation of a class now (failing as Schedule would) and makes room for this many
    /// more pending runs of it, so that scheduling them later in play builds nothing.
    /// </summary>
    public void Reserve(Type owner, string name, int count)
    {
        OperationCache.Require(owner, name);
        pending.EnsureCapacity(pending.Count + count);
        due.EnsureCapacity(pending.Count + count);
    }

    public bool IsScheduled(Component owner, string name)
    {
        foreach (var p in pending)
            if (p.Owner == owner && p.Name == name) return true;
        return false;
    }

    public Routine Start(Component owner, IEnumerator<float> body)
    {
        var routine = new Routine(owner, body);
        if (Advance(routine)) routines.Add(routine);
        return routine;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A routine is stopped through the scheduler that runs it.")]
    public void Stop(Routine routine) => routine.IsRunning = false;

    internal void DestroyLater(SceneObject target, float seconds) =>
        destroys.Add(new PendingDestroy { Target = target, DueAt = runtime.Time.Now + seconds });

    /// <summary>Runs what is due, in the order it was scheduled; what it schedules waits for a later frame.</summary>
    internal void RunDue()
    {
        var now = runtime.Time.Now + Tolerance;
        if (pending.Count > 0)
        {
            due.Clear();
            for (var i = pending.Count - 1; i >= 0; i--)
            {
                if (pending[i].DueAt > now) continue;
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
            if (due.Count > 1) due.Sort(byDueThenOrder);
            foreach (var p in due)
                if (p.Owner.IsAlive && !p.Owner.SwitchedOff) runtime.Invoke(p.Owner, p.Operation, p.Name);
            due.Clear();
        }

        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.ResumeAt > now || r.ResumeFrame > runtime.Time.FrameCount) continue;
            if (!Advance(r)) r.IsRunning = false;
        }
        routines.RemoveAll(static r => !r.IsRunning);

        for (var i = destroys.Count - 1; i >= 0; i--)
        {
            if (destroys[i].DueAt > now) continue;
            var target = destroys[i].Target;
            destroys.RemoveAt(i);
            runtime.Destroy(target);
        }
    }

    private bool Advance(Routine r)
    {
        if (!r.IsRunning || !r.Owner.IsAlive || r.Owner.SwitchedOff) return false;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (runtime.CatchComponentErrors)
        {
            runtime.ReportError(r.Owner, "routine", e);
            return false;
        }
        if (!more) return false;
        r.ResumeAt = runtime.Time.Now + Math.Max(0f, r.Body.Current);
        r.ResumeFrame = runtime.Time.FrameCount + 1;
        return true;
    }

    internal void Clear()
    {
        pending.Clear();
        routines.Clear();
        destroys.Clear();
    }
}
