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
}
