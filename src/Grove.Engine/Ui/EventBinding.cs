namespace Grove.Engine;

/// <summary>A list of listeners the designer connects in the scene, plus listeners added by code.</summary>
[Serializable]
public sealed class EventBinding
{
    public OperationBinding[] listeners = Array.Empty<OperationBinding>();

    [NonSerialized] private List<Action>? codeListeners;

    public void AddListener(Action listener) => (codeListeners ??= new()).Add(listener);

    public void Invoke()
    {
        foreach (var l in listeners) l.Invoke();
        if (codeListeners == null) return;
        for (var i = 0; i < codeListeners.Count; i++) codeListeners[i]();
    }
}
