using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grove.Engine;

/// <summary>
/// A volume that collides and that ray casts hit. On an object with a Rigidbody it is one of
/// that body's shapes; otherwise it is a static body that follows its transform, checked each
/// step and before each ray cast. Sizes are scaled by the object's lossy scale. The layer is the
/// object's. Colliders of inactive objects and disabled colliders are neither hit nor collide.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the volume in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Triggers take no part in collisions, and ray casts pass them unless asked to hit them.</summary>
    public bool isTrigger;

    private PhysicsWorld? physics;
    private JBody? ownBody;
    private RigidBodyShape? proxy;
    private ColliderOffsetShape? offsetShape;
    private Rigidbody? attached;
    private Vector3 builtCenter;
    private Vector3 builtScale;
    private int syncedVersion;
    private int filteredLayer;
    private bool filteredTrigger;

    internal int ListIndex = -1;

    // Only the engine's box and sphere derive from it: the world must know how to build each shape.
    private protected Collider() { }

    /// <summary>The rigid body this collider is a shape of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => attached;

    internal bool InWorld { get; private set; }

    /// <summary>The box or sphere for this world scale: built once, resized afterwards.</summary>
    private protected abstract RigidBodyShape CoreShape(Vector3 scale);

    /// <summary>True when a size field has changed since the shape was last built.</summary>
    private protected abstract bool SizeChanged();

    // A collider prepared ahead builds its shape now, entering the world later only sizes it, and
    // its static body is one of those made ahead for it.
    private bool bodyMadeAhead;

    protected override void OnPrepare()
    {
        Build(Vector3.One);
        bodyMadeAhead = true;
    }

    internal override void OnRegistered(Runtime runtime)
    {
        physics = runtime.Physics;
        if (IsActiveAndEnabled) Enter();
    }

    internal override void OnUnregistered(Runtime runtime)
    {
        Leave();
        if (ownBody != null && !physics!.IsDisposed) physics.DestroyBody(ownBody);
        ownBody = null;
    }

    protected override void OnEnable() => Enter();

    protected override void OnDisable() => Leave();

    private void Enter()
    {
        if (InWorld || physics == null || physics.IsDisposed || !IsAlive) return;
        InWorld = true;
        filteredLayer = SceneObject.Layer;
        filteredTrigger = isTrigger;
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body != null && body.IsSimulated) body.Attach(this);
        else BecomeStatic();
    }

    private void Leave()
    {
        if (!InWorld) return;
        InWorld = false;
        if (attached != null) attached.Detach(this);
        else physics!.RemoveStatic(this);
        attached = null;
        RemoveProxy();
    }

    /// <summary>Puts this collider's shape on a rigid body that has just entered the world (or that it has just entered).</summary>
    internal void MoveOnto(Rigidbody owner, JBody body)
    {
        physics!.RemoveStatic(this);
        RemoveProxy();
        attached = owner;
        proxy = DynamicProxy(Transform.LossyScale);
        body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Called when its rigid body leaves the world: the collider stays, as a static one.</summary>
    internal void MoveToStatic()
    {
        RemoveProxy();
        attached = null;
        BecomeStatic();
    }

    /// <summary>Keeps the shape on its rigid body in step with size fields and scale; true when it changed.</summary>
    internal bool SyncAttached(JBody body, bool transformMoved)
    {
        if (!StayInWorld()) return true;
        if (!FieldsChanged() && !(transformMoved && Transform.LossyScale != builtScale)) return false;
        var next = DynamicProxy(Transform.LossyScale);
        if (next != proxy)
        {
            RemoveProxy();
            proxy = next;
            body.AddShape(next, MassInertiaUpdateMode.Preserve);
        }
        return true;
    }

    /// <summary>Moves the static body after its transform, scale or size fields changed; nothing is done otherwise.</summary>
    internal void SyncStatic()
    {
        if (!StayInWorld()) return;
        var t = Transform;
        _ = t.Position;
        var fieldsChanged = FieldsChanged();
        if (t.WorldVersion == syncedVersion && !fieldsChanged) return;
        var scale = t.LossyScale;
        var resized = fieldsChanged || scale != builtScale;
        if (resized) Build(scale);
        Place(t, poseOnly: !resized);
    }

    /// <summary>
    /// Leaves the world if switched off without an OnDisable (a component disabled by its own
    /// flag sends none), and drops contacts made under a layer or trigger setting that changed,
    /// since the physics keeps a touching pair's contact without asking the filter again.
    /// </summary>
    private bool StayInWorld()
    {
        if (!IsActiveAndEnabled)
        {
            Leave();
            return false;
        }
        var layer = SceneObject.Layer;
        if (layer != filteredLayer || isTrigger != filteredTrigger)
        {
            filteredLayer = layer;
            filteredTrigger = isTrigger;
            if (proxy?.RigidBody is { } body) physics!.DropContacts(body, onlyIgnored: false);
        }
        return true;
    }

    private void BecomeStatic()
    {
        var t = Transform;
        var core = Build(t.LossyScale);
        ownBody ??= physics!.CreateBody(this, MotionType.Static, bodyMadeAhead);
        bodyMadeAhead = false;
        proxy = core;
        ownBody.AddShape(core, MassInertiaUpdateMode.Preserve);
        Place(t, poseOnly: false);
        physics!.AddStatic(this);
    }

    private void Place(Transform t, bool poseOnly)
    {
        var body = ownBody!;
        syncedVersion = t.WorldVersion;
        if (!poseOnly || body.Contacts.Count > 0)
        {
            // The setters also wake what rests on the collider and drop stale contacts.
            body.Position = t.TransformPoint(center);
            body.Orientation = t.Rotation;
            return;
        }
        // Nothing touches it: write the pose and reinsert the shape in the tree once, at half the setters' cost.
        ref var data = ref body.Data;
        data.Position = t.TransformPoint(center);
        data.Orientation = t.Rotation;
        physics!.Tree.Update(proxy!);
    }

    private RigidBodyShape Build(Vector3 scale)
    {
        builtScale = scale;
        builtCenter = center;
        return CoreShape(Abs(scale));
    }

    private RigidBodyShape DynamicProxy(Vector3 scale)
    {
        var core = Build(scale);
        var offset = center * scale;
        if (offset == Vector3.Zero) return core;
        if (offsetShape == null) offsetShape = new ColliderOffsetShape(this, core, offset);
        else offsetShape.Translation = offset;
        return offsetShape;
    }

    private void RemoveProxy()
    {
        if (proxy != null && !physics!.IsDisposed) PhysicsWorld.RemoveShape(proxy);
        proxy = null;
    }

    private bool FieldsChanged() => center != builtCenter || SizeChanged();

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Physics shapes reject zero sizes; a collapsed object keeps a tiny one.</summary>
    private protected const float MinSize = 1e-4f;
}
