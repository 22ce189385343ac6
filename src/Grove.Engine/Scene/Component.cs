using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Base of every behaviour. Hooks are optional: OnCreate at creation, OnStart once before the
/// first frame, OnUpdate each frame, OnLateUpdate after all updates, OnDestroyed when it goes.
/// Public fields (and fields marked [Content]) are the designer's values: content binds them and
/// copies of templates carry them over.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    internal bool Created;
    internal bool Started;

    /// <summary>Set when one of its hooks threw: the runtime calls it no more (see Runtime.SwitchedOff).</summary>
    public bool SwitchedOff { get; internal set; }
    internal int RegistrationIndex = -1;
    internal int UpdateOrder;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>The runtime this component lives in; templates and definitions have none.</summary>
    public Runtime Runtime => owner?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{owner?.Name}' is not live.");

    public bool IsAlive { get; private set; } = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Created || owner?.ActiveInHierarchy != true) return;
            if (value) OnEnable();
            else OnDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && !SwitchedOff && IsAlive && owner != null && owner.ActiveInHierarchy;

    protected GameTime Time => Runtime.Time;
    protected InputState Input => Runtime.Input;
    protected GameRandom Random => Runtime.Random;
    protected Log Log => Runtime.Log;
    protected IKeyValueStore Store => Runtime.Store;
    protected DebugLines Debug => Runtime.Debug;
    protected float DeltaTime => Runtime.Time.DeltaTime;

    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroyed() { }

    /// <summary>
    /// Called on each component of a copy built ahead (Runtime.PrepareCopies), which is not live yet:
    /// set aside here, in fields that content does not see, what OnCreate and OnStart will need, so
    /// that handing the copy out builds nothing. It must leave every field a fresh copy shows as it is.
    /// </summary>
    protected virtual void OnPrepare() { }

    // The loop calls the hooks through these, so game classes in other assemblies override plain protected members.
    internal void RunCreate() => OnCreate();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunPrepare() => OnPrepare();

    /// <summary>Engine components use these to enter and leave the runtime's typed lists.</summary>
    internal virtual void OnRegistered(Runtime runtime) { }
    internal virtual void OnUnregistered(Runtime runtime) { }

    internal void Attach(SceneObject obj) => owner = obj;
    internal bool IsAttached => owner != null;

    internal void OnActiveChanged(bool active)
    {
        if (!Created || !enabled) return;
        if (active) OnEnable();
        else OnDisable();
    }

    internal void MarkDead() => IsAlive = false;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs this component's own parameterless method of that name once after the delay (seconds of game time).</summary>
    public void Schedule(string operation, float seconds) => Runtime.Scheduler.Schedule(this, operation, seconds);

    public bool IsScheduled(string operation) => Runtime.Scheduler.IsScheduled(this, operation);

    /// <summary>Starts a routine: it runs at once up to its first yield; a yielded number waits that many seconds of game time (0: the next frame).</summary>
    public Routine StartRoutine(IEnumerator<float> routine) => Runtime.Scheduler.Start(this, routine);

    public void StopRoutine(Routine routine) => Runtime.Scheduler.Stop(routine);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public void Destroy(SceneObject? obj, float delay = 0) => Runtime.Destroy(obj, delay);
    public void Destroy(Component? component) => Runtime.Destroy(component);

    public void KeepAcrossLoads() => Runtime.KeepAcrossLoads(SceneObject);

    public static bool Alive(Component? c) => c != null && c.IsAlive;

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name}.{GetType().Name}";
}
