using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>Opens and closes the profile panel from the profile button.</summary>
public sealed class ProfilePanel : Component
{
    public SceneObject? panel;

    public void Toggle()
    {
        if (SceneObject.Alive(panel)) panel!.SetActive(!panel.ActiveSelf);
    }

    public void Open()
    {
        if (SceneObject.Alive(panel)) panel!.SetActive(true);
    }

    public void Close()
    {
        if (SceneObject.Alive(panel)) panel!.SetActive(false);
    }

    public bool IsOpen => SceneObject.Alive(panel) && panel!.ActiveSelf;
}
