using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>Breathes its object's scale gently, to draw the eye to a prompt.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.05f;
    public float speed = 3f;

    protected override void OnUpdate()
    {
        var s = 1f + amount * MathF.Sin(Time.SinceStart * speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
