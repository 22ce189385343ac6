using Grove.Engine;

namespace Grove.Game;

/// <summary>A sign in the corner that stays while the sound is muted, by M or the settings, on every screen.</summary>
public sealed class MuteSign : Component
{
    [Required] public SceneObject sign = null!;

    protected override void OnUpdate()
    {
        var muted = Runtime.Audio.Muted;
        if (sign.ActiveSelf != muted) sign.SetActive(muted);
    }
}
