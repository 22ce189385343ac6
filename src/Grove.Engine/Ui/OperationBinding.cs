namespace Grove.Engine;

/// <summary>
/// A scene binding of an interface element or event to a component's operation: the target
/// object, the component class on it, and the parameterless operation to call.
/// </summary>
[Serializable]
public sealed class OperationBinding
{
    public SceneObject? target;
    public string component = "";
    public string operation = "";

    public OperationBinding() { }

    public OperationBinding(SceneObject target, string component, string operation)
    {
        this.target = target;
        this.component = component;
        this.operation = operation;
    }

    /// <summary>Calls the operation; a target that is gone does nothing. A missing component or operation is a content error.</summary>
    public void Invoke()
    {
        if (!SceneObject.Alive(target)) return;
        var c = FindComponent(target!) ?? throw new InvalidOperationException($"{target!.Path} has no component {component} for operation {operation}.");
        OperationCache.Require(c.GetType(), operation)(c);
    }

    private Component? FindComponent(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
            if (c.IsAlive && c.GetType().Name == component) return c;
        return null;
    }

    public override string ToString() => $"{target?.Path}.{component}.{operation}";
}
