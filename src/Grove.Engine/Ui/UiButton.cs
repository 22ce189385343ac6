namespace Grove.Engine;

/// <summary>
/// A pressable rectangle: a press on it is taken by the button (the game does not see it as a
/// tap), and a release over it calls the bound operation.
/// </summary>
public sealed class UiButton : UiElement
{
    public OperationBinding? onClick;
    public bool interactable = true;

    /// <summary>Code listeners beside the scene binding.</summary>
    public event Action? Clicked;

    public int ClickCount { get; private set; }

    public void Click()
    {
        ClickCount++;
        if (IsAttached && SceneObject.Runtime is { } runtime) runtime.Audio.Play("button");
        onClick?.Invoke();
        Clicked?.Invoke();
    }
}
