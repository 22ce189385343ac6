using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Grove.Engine;

/// <summary>
/// A simulated body: after every fixed step it writes its pose to its object's transform
/// (world position and rotation, so parents are fine); moving the transform from code
/// teleports it. Colliders on the same object are its shapes, whenever they were added.
/// Inertia is that of those boxes and spheres scaled to the mass; with no collider it is the
/// unit tensor. Force and Acceleration act at the next fixed step, so Velocity shows them only
/// after it; Impulse and VelocityChange show at once. A body not being simulated (its object is
/// inactive) ignores forces and starts at rest when it comes back.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Content binds the lower-case fields; code reads the properties.")]
public sealed class Rigidbody : Component
{
    [ValueRange(0, 1_000_000, AboveMin = true)] public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;

    /// <summary>Per second: velocity shrinks by 1/(1 + damping·step) each fixed step.</summary>
    [ValueRange(0, 1000)] public float linearDamping;

    [ValueRange(0, 1000)] public float angularDamping = 0.05f;

    /// <summary>How much of the speed a bounce gives back (0: none, 1: all). Low, so that falling fruit settles.</summary>
    [ValueRange(0, 1)] public float bounciness = 0.15f;
    [ValueRange(0, 100)] public float friction = 0.6f;

    /// <summary>
    /// Finds contacts ahead of a fast body within the step (speculative contacts), so that it stops
    /// at a surface instead of being found inside it and pushed out. Costs a little per body: for fast ones.
    /// </summary>
    public bool continuousCollision;

    private readonly List<Collider> colliders = new();
    private PhysicsWorld? physics;
    private JBody? body;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;
    private float appliedMass;
    private bool appliedKinematic;
    private float appliedLinearDamping = float.NaN;
    private float appliedAngularDamping = float.NaN;
    private bool massDirty;
    private int syncedVersion;

    internal int ListIndex = -1;

    // The velocity a step began with, forces and gravity included: what the step changes beyond it, contacts did.
    private Vector3 velocityBeforeStep;

    /// <summary>A change of velocity in one step above this (units per second) counts as an impact.</summary>
    public const float ImpactThreshold = 1f;

    /// <summary>Raised after a fixed step in which a contact changed the body's velocity by more than ImpactThreshold, with that change.</summary>
    public event Action<float>? Impact;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => body == null ? velocity : (Vector3)body.Velocity;
        set
        {
            if (body == null) velocity = value;
            else body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body == null ? angularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            if (body == null) angularVelocity = value;
            else body.AngularVelocity = value;
        }
    }

    /// <summary>Gravity is added just before each step, so switching it off stops it from the next step on.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            if (value) WakeUp();
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (body != null) ApplySettings(body);
        }
    }

    /// <summary>True while the body rests and the solver leaves it alone.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    internal bool IsSimulated => body != null;
    internal JBody? Body => body;

    /// <summary>Pushes the body (see ForceMode); a Force or Acceleration shows in Velocity only after the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic) return;
        var delta = Scale(force, mode, 1f / EffectiveMass);
        if (mode is ForceMode.Force or ForceMode.Acceleration) pendingVelocity += delta;
        else body.Data.Velocity += (JVector)delta;
        body.SetActivationState(true);
    }

    /// <summary>Turns the body about a world axis; Force and Impulse go through its inertia, the others do not.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body == null || isKinematic) return;
        RefreshMass(body);
        if (mode is ForceMode.Force or ForceMode.Impulse) torque = InverseInertiaWorld(body, torque);
        var delta = Scale(torque, mode, 1f);
        if (mode is ForceMode.Force or ForceMode.Acceleration) pendingAngularVelocity += delta;
        else body.Data.AngularVelocity += (JVector)delta;
        body.SetActivationState(true);
    }

    public void WakeUp() => body?.SetActivationState(true);

    private float EffectiveMass => MathF.Max(mass, 1e-6f);

    /// <summary>Δ per mode: over one fixed step for Force and Acceleration, at once otherwise; inverseMass only for Force and Impulse.</summary>
    private static Vector3 Scale(Vector3 v, ForceMode mode, float inverseMass) => mode switch
    {
        ForceMode.Force => v * (GameTime.FixedStep * inverseMass),
        ForceMode.Acceleration => v * GameTime.FixedStep,
        ForceMode.Impulse => v * inverseMass,
        _ => v,
    };

    private static Vector3 InverseInertiaWorld(JBody body, Vector3 torque)
    {
        var orientation = body.Orientation;
        var inverse = body.InverseInertia;
        var local = JVector.ConjugatedTransform(torque, orientation);
        local = JVector.Transform(local, inverse);
        return JVector.Transform(local, orientation);
    }

    internal override void OnRegistered(Runtime runtime)
    {
        physics = runtime.Physics;
        if (IsActiveAndEnabled) Enter();
    }

    internal override void OnUnregistered(Runtime runtime) => Leave();

    protected override void OnEnable() => Enter();

    protected override void OnDisable() => Leave();

    private void Enter()
    {
        if (body != null || physics == null || physics.IsDisposed || !IsAlive) return;
        var t = Transform;
        var b = physics.CreateBody(this, isKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        body = b;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        syncedVersion = t.WorldVersion;
        appliedKinematic = isKinematic;
        ApplySettings(b);
        b.Restitution = Math.Clamp(bounciness, 0f, 1f);
        b.Friction = Math.Max(0f, friction);
        b.EnableCcd = continuousCollision;
        AdoptColliders(b);
        massDirty = true;
        RefreshMass(b);
        b.Velocity = velocity;
        b.AngularVelocity = angularVelocity;
        physics.AddBody(this);
    }

    private void AdoptColliders(JBody b)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { InWorld: true } c) Attach(c, b);
    }

    private void Leave()
    {
        if (body == null) return;
        var b = body;
        body = null;
        physics!.RemoveBody(this);
        // An object switched off and on again starts at rest.
        velocity = angularVelocity = pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        for (var i = colliders.Count - 1; i >= 0; i--) colliders[i].MoveToStatic();
        colliders.Clear();
        if (!physics.IsDisposed) physics.DestroyBody(b);
    }

    internal void Attach(Collider c) => Attach(c, body!);

    private void Attach(Collider c, JBody b)
    {
        c.MoveOnto(this, b);
        colliders.Add(c);
        massDirty = true;
        b.SetActivationState(true);
    }

    internal void Detach(Collider c)
    {
        colliders.Remove(c);
        massDirty = true;
        body?.SetActivationState(true);
    }

    /// <summary>Teleports the body when code moved its transform, and follows field and shape changes.</summary>
    internal void SyncFromTransform()
    {
        // Disabling a component by its flag sends no OnDisable, so it is noticed here.
        if (!IsActiveAndEnabled)
        {
            Leave();
            return;
        }
        var b = body!;
        var t = Transform;
        _ = t.Position;
        var moved = t.WorldVersion != syncedVersion;
        if (moved)
        {
            b.Position = t.Position;
            b.Orientation = t.Rotation;
            syncedVersion = t.WorldVersion;
        }
        // Backwards: a collider switched off leaves the list here.
        for (var i = colliders.Count - 1; i >= 0; i--)
            if (colliders[i].SyncAttached(b, moved))
            {
                massDirty = true;
                b.SetActivationState(true);
            }
        ApplySettings(b);
    }

    internal void PreStep(float dt, Vector3 gravity)
    {
        SyncFromTransform();
        if (body is not { } b) return;
        RefreshMass(b);
        var dv = pendingVelocity;
        var dw = pendingAngularVelocity;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        if (isKinematic) return;
        // A sleeping body's velocity is cleared after the step, so gravity cannot pile up on it.
        if (useGravity) dv += gravity * dt;
        ref var data = ref b.Data;
        if (dv != Vector3.Zero) data.Velocity += (JVector)dv;
        if (dw != Vector3.Zero) data.AngularVelocity += (JVector)dw;
        velocityBeforeStep = data.Velocity;
    }

    internal void PostStep()
    {
        var b = body!;
        if (!b.IsActive)
        {
            if (!isKinematic)
            {
                ref var data = ref b.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var t = Transform;
        t.SetPositionAndRotation(b.Position, b.Orientation);
        _ = t.Position;
        syncedVersion = t.WorldVersion;
        if (Impact == null || isKinematic) return;
        var change = ((Vector3)b.Velocity - velocityBeforeStep).Length();
        if (change > ImpactThreshold) Impact(change);
    }

    private void ApplySettings(JBody b)
    {
        if (appliedKinematic != isKinematic)
        {
            appliedKinematic = isKinematic;
            b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            massDirty = true;
        }
        if (linearDamping != appliedLinearDamping || angularDamping != appliedAngularDamping)
        {
            appliedLinearDamping = linearDamping;
            appliedAngularDamping = angularDamping;
            b.Damping = (StepFactor(linearDamping), StepFactor(angularDamping));
        }
    }

    /// <summary>The share of velocity lost in one fixed step for a damping rate per second.</summary>
    private static float StepFactor(float perSecond) => perSecond > 0f ? 1f - 1f / (1f + perSecond * GameTime.FixedStep) : 0f;

    private void RefreshMass(JBody b)
    {
        if (!massDirty && mass == appliedMass) return;
        massDirty = false;
        appliedMass = mass;
        if (b.Shapes.Count > 0) b.SetMassInertia(EffectiveMass);
        else b.SetMassInertia(JSymmetricMatrix.Identity, EffectiveMass);
    }
}
