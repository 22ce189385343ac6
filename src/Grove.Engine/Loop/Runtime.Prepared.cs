namespace Grove.Engine;

public sealed partial class Runtime
{
    /// <summary>A copy built ahead: constructed and filled like a fresh one, not yet in the scene and not created.</summary>
    private sealed class PreparedCopy
    {
        public PreparedCopy(SceneObject prototype, ObjectCloner.Map map, SceneObject root)
        {
            Prototype = prototype;
            Root = root;
            Objects = map.Objects.ToArray();
            Components = map.Components.ToArray();
            Joins = ListShares.Of(Components);
        }

        public readonly SceneObject Prototype;
        public readonly SceneObject Root;
        public readonly SceneObject[] Objects;
        public readonly Component[] Components;
        public readonly ListShares Joins;
    }

    /// <summary>How many entries of each list that live components join a set of components takes.</summary>
    private struct ListShares
    {
        public int Components, Updated, LateUpdated, Renderers, Particles, Colliders, Roots;

        public static ListShares Of(Component[] components)
        {
            var shares = new ListShares { Components = components.Length, Roots = 1 };
            foreach (var c in components)
            {
                var hooks = HookTable.For(c.GetType());
                if (hooks.Update) shares.Updated++;
                if (hooks.LateUpdate) shares.LateUpdated++;
                if (c is MeshRenderer) shares.Renderers++;
                else if (c is ParticleBurst) shares.Particles++;
                else if (c is Collider) shares.Colliders++;
            }
            return shares;
        }

        public void Add(in ListShares other, int sign)
        {
            Components += sign * other.Components;
            Updated += sign * other.Updated;
            LateUpdated += sign * other.LateUpdated;
            Renderers += sign * other.Renderers;
            Particles += sign * other.Particles;
            Colliders += sign * other.Colliders;
            Roots += sign * other.Roots;
        }
    }

    private readonly Dictionary<Template, Stack<PreparedCopy>> prepared = new();
    private ListShares preparedShares;

    /// <summary>
    /// Builds copies of a template ahead of use, until <paramref name="count"/> wait unused, so that
    /// Instantiate can hand one out instead of building it in the middle of play. A prepared copy is
    /// the copy Instantiate would make (same objects, names, fields); its OnCreate and everything
    /// after it run only when it is handed out, exactly as for a fresh one. The lists that copies
    /// join when they go live are sized for them here, and room for <paramref name="rootChildCapacity"/>
    /// children on each copy's root. Unused copies go with the next scene load or with
    /// <see cref="ReleasePreparedCopies(Template)"/>.
    /// </summary>
    public void PrepareCopies(Template template, int count, int rootChildCapacity = 0)
    {
        if (!prepared.TryGetValue(template, out var stock)) prepared[template] = stock = new Stack<PreparedCopy>(count);
        if (stock.Count > 0 && stock.Peek().Prototype != template.Prototype) ReleasePreparedCopies(template);
        stock.EnsureCapacity(count);
        while (stock.Count < count)
        {
            var map = ObjectCloner.Map.Rent();
            var copy = new PreparedCopy(template.Prototype, map, ObjectCloner.CloneOne(template.Prototype, map));
            map.Return();
            copy.Root.Transform.EnsureChildCapacity(rootChildCapacity);
            foreach (var c in copy.Components) c.RunPrepare();
            stock.Push(copy);
            preparedShares.Add(copy.Joins, 1);
        }
        ReserveForPrepared();
    }

    /// <summary>How many unused prepared copies of the template wait.</summary>
    public int PreparedCopies(Template template) => prepared.TryGetValue(template, out var stock) ? stock.Count : 0;

    /// <summary>Drops the template's unused prepared copies.</summary>
    public void ReleasePreparedCopies(Template template)
    {
        if (!prepared.TryGetValue(template, out var stock)) return;
        while (stock.Count > 0) preparedShares.Add(stock.Pop().Joins, -1);
        prepared.Remove(template);
    }

    /// <summary>Drops every unused prepared copy.</summary>
    public void ReleasePreparedCopies()
    {
        prepared.Clear();
        preparedShares = default;
    }

    /// <summary>Every template with unused prepared copies, and how many (tests and tools; allocates).</summary>
    public Dictionary<Template, int> PreparedStock()
    {
        var result = new Dictionary<Template, int>();
        foreach (var (template, stock) in prepared)
            if (stock.Count > 0) result[template] = stock.Count;
        return result;
    }

    private bool TryTakePrepared(Template template, out PreparedCopy copy)
    {
        copy = null!;
        if (prepared.Count == 0 || !prepared.TryGetValue(template, out var stock) || stock.Count == 0) return false;
        // Copies of a prototype the template no longer holds are not what Instantiate makes now.
        if (stock.Peek().Prototype != template.Prototype)
        {
            ReleasePreparedCopies(template);
            return false;
        }
        copy = stock.Pop();
        preparedShares.Add(copy.Joins, -1);
        return true;
    }

    // What the prepared copies will join when they go live, sized now so that handing them out
    // grows no list: the runtime's own, the renderer's, and the roots they stand among at first.
    private void ReserveForPrepared()
    {
        var s = preparedShares;
        all.EnsureCapacity(all.Count + s.Components);
        toStart.EnsureCapacity(toStart.Count + s.Components);
        registeredDuringWalk.EnsureCapacity(s.Components);
        updated.EnsureCapacity(updated.Count + s.Updated);
        lateUpdated.EnsureCapacity(lateUpdated.Count + s.LateUpdated);
        Rendering.MeshRenderers.EnsureCapacity(Rendering.MeshRenderers.Count + s.Renderers);
        Rendering.Particles.EnsureCapacity(Rendering.Particles.Count + s.Particles);
        roots.EnsureCapacity(roots.Count + s.Roots);
        // Colliders without a rigid body become static bodies; one with a body later costs only a spare.
        if (s.Colliders > 0) Physics.EnsureSpareStatics(s.Colliders);
    }
}
