using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grove.Engine;

/// <summary>
/// Rigid bodies, colliders and ray casts. Steps once per fixed step of game time; before a step
/// (and before a ray cast) bodies and static colliders whose transforms code moved are placed
/// anew, after it bodies write their poses back to their transforms.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> statics = new();
    private readonly LayerCollisionFilter layerFilter = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayHitFilter;
    private readonly List<Arbiter> droppedContacts = new();
    private World? world;
    private int rayLayerMask;
    private bool rayHitsTriggers;
    private bool disposed;

    // The runtime owns this world; physics reads everything it needs from its components.
    internal PhysicsWorld(Runtime runtime)
    {
        _ = runtime;
        rayFilter = AcceptRayTarget;
        rayHitFilter = AcceptRayHit;
    }

    /// <summary>Added to the velocity of every dynamic body that uses gravity, just before each step.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Rigid bodies being simulated now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders with no rigid body that are in the world now.</summary>
    public int StaticColliderCount => statics.Count;

    /// <summary>Layers collide with each other unless told here; the setting works both ways round.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        layerFilter.Ignore(a, b, ignore);
        if (!ignore || world == null) return;
        for (var i = 0; i < bodies.Count; i++) DropContacts(bodies[i].Body!, onlyIgnored: true);
    }

    public bool IsLayerCollisionIgnored(int a, int b) => layerFilter.IsIgnored(a, b);

    /// <summary>
    /// The nearest collider along the ray, within maxDistance world units. The direction need not
    /// be normalised. Colliders on layers outside the mask, of inactive objects, disabled ones,
    /// triggers (unless asked) and the colliders the ray starts inside are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (world == null || !(length > 0f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        SyncPoses();
        rayLayerMask = layerMask;
        rayHitsTriggers = hitTriggers;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, rayHitFilter, out var proxy, out var normal, out var lambda))
            return false;
        var collider = ((IColliderShape)proxy!).Collider;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(normal);
        hit.Distance = lambda;
        hit.Collider = collider;
        hit.SceneObject = collider.SceneObject;
        hit.Rigidbody = collider.AttachedRigidbody;
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    internal void Step(float dt)
    {
        if (world == null) return;
        SyncStatics();
        var gravity = Gravity;
        // Backwards: a body switched off without an OnDisable leaves the list here.
        for (var i = bodies.Count - 1; i >= 0; i--) bodies[i].PreStep(dt, gravity);
        world.Step(dt, false);
        for (var i = 0; i < bodies.Count; i++) bodies[i].PostStep();
    }

    private void SyncPoses()
    {
        SyncStatics();
        for (var i = bodies.Count - 1; i >= 0; i--) bodies[i].SyncFromTransform();
    }

    private void SyncStatics()
    {
        // Backwards: a collider that leaves swaps the last one into its place.
        for (var i = statics.Count - 1; i >= 0; i--) statics[i].SyncStatic();
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Collider;
        if (!c.IsActiveAndEnabled) return false;
        if (c.isTrigger && !rayHitsTriggers) return false;
        return (rayLayerMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // A ray starting inside a volume meets it at distance zero with no usable normal.
    private static bool AcceptRayHit(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    internal bool IsDisposed => disposed;

    private World Jitter => world ??= CreateWorld();

    internal DynamicTree Tree => Jitter.DynamicTree;

    private World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Gravity is added by the bodies themselves just before each step, so switching it takes effect at once.
        return new World
        {
            Gravity = JVector.Zero,
            BroadPhaseFilter = layerFilter,
            SubstepCount = 2,
        };
    }

    // Static bodies made ahead for colliders prepared ahead: shapeless and still, they touch nothing
    // until a collider takes one, and the world then holds exactly what a new body would give it.
    private readonly Stack<JBody> spareStatics = new();

    /// <summary>Makes sure this many static bodies wait for colliders that will enter the world later.</summary>
    internal void EnsureSpareStatics(int count)
    {
        if (disposed) return;
        statics.EnsureCapacity(statics.Count + count);
        while (spareStatics.Count < count)
        {
            var body = Jitter.CreateRigidBody();
            body.MotionType = MotionType.Static;
            spareStatics.Push(body);
        }
    }

    internal JBody CreateBody(object owner, MotionType motion, bool madeAhead = false)
    {
        if (madeAhead && motion == MotionType.Static && spareStatics.Count > 0)
        {
            var spare = spareStatics.Pop();
            spare.Tag = owner;
            return spare;
        }
        var body = Jitter.CreateRigidBody();
        body.Tag = owner;
        body.MotionType = motion;
        return body;
    }

    internal void DestroyBody(JBody body)
    {
        if (world != null && !world.IsDisposed) world.Remove(body);
    }

    internal static void RemoveShape(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body != null && body.IsValid) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Forgets a body's contacts (all, or those between layers now ignored) and wakes what it
    /// touched, so the filter decides about each pair afresh at the next step.
    /// </summary>
    internal void DropContacts(JBody body, bool onlyIgnored)
    {
        foreach (var contact in body.Contacts)
            if (!onlyIgnored || layerFilter.IsIgnored(LayerOf(contact.Body1), LayerOf(contact.Body2)))
                droppedContacts.Add(contact);
        for (var i = 0; i < droppedContacts.Count; i++)
        {
            var contact = droppedContacts[i];
            if (contact.Body1.MotionType != MotionType.Static) contact.Body1.SetActivationState(true);
            if (contact.Body2.MotionType != MotionType.Static) contact.Body2.SetActivationState(true);
            world!.Remove(contact);
        }
        droppedContacts.Clear();
    }

    private static int LayerOf(JBody body) => ((Component)body.Tag!).SceneObject.Layer;

    internal void AddBody(Rigidbody body) => Add(bodies, body, ref body.ListIndex);

    internal void RemoveBody(Rigidbody body) => Remove(bodies, ref body.ListIndex, static (b, i) => b.ListIndex = i);

    internal void AddStatic(Collider collider) => Add(statics, collider, ref collider.ListIndex);

    internal void RemoveStatic(Collider collider) => Remove(statics, ref collider.ListIndex, static (c, i) => c.ListIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // The last item fills the gap, so removal costs the same wherever the item sits.
    private static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        if (index < 0) return;
        var last = list[^1];
        list[index] = last;
        setIndex(last, index);
        list.RemoveAt(list.Count - 1);
        index = -1;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < bodies.Count; i++) bodies[i].ListIndex = -1;
        for (var i = 0; i < statics.Count; i++) statics[i].ListIndex = -1;
        bodies.Clear();
        statics.Clear();
        world?.Dispose();
    }
}
