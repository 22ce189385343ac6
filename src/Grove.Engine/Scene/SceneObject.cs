using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// A named node of a scene: active flag, layer, transform, components and children. Objects
/// with no runtime are inert prototypes (templates and scene definitions); copying them makes
/// live objects.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Runtime? Runtime { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    // The list itself, so engine loops over it use its struct enumerator instead of a boxed one.
    internal List<Component> ComponentList => components;

    /// <summary>False once the end of the frame in which it was destroyed has passed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment Destroy is called; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool KeptAcrossLoads { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        Runtime?.OnParentChanged(this, oldParent, newParent);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var parentActive = Transform.Parent?.SceneObject.activeInHierarchy ?? true;
        SetHierarchyActive(parentActive && activeSelf);
    }

    private void SetHierarchyActive(bool value)
    {
        if (activeInHierarchy == value) return;
        activeInHierarchy = value;
        foreach (var c in components) c.OnActiveChanged(value);
        foreach (var child in Transform.ChildList)
            child.SceneObject.SetHierarchyActive(value && child.SceneObject.activeSelf);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component; on a live object its OnCreate runs before this returns.</summary>
    public Component AddComponent(Component component)
    {
        AttachComponent(component);
        if (Runtime != null)
        {
            Runtime.Register(component);
            Runtime.RunCreate(component);
        }
        return component;
    }

    internal void AttachComponent(Component component)
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        components.Add(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Path from the root of this object's hierarchy, for messages.</summary>
    public string Path
    {
        get
        {
            var parent = Parent;
            return parent == null ? Name : parent.Path + "/" + Name;
        }
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true) =>
        Transform.SetParent(parent?.Transform, keepWorldPose);

    internal void MarkDead()
    {
        IsAlive = false;
        Runtime = null;
    }

    public override string ToString() => Name;

    public static bool Alive(SceneObject? obj) => obj != null && obj.IsAlive;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
