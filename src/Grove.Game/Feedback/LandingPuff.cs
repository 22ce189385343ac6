using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Answers a hard landing of its object's rigid body (the seed, a fallen fruit) with a puff of
/// dust at the ground and a quick squash of its looks that springs back. The body may be added
/// later (a fruit gets one when it tears off); the component picks it up when it appears.
/// </summary>
public sealed class LandingPuff : Component
{
    /// <summary>Played at the point of landing; a world-space burst, so it stays where the dust rose.</summary>
    public ParticleBurst? dust;

    /// <summary>What squashes: the visible looks (only the active ones move).</summary>
    public SceneObject[] looks = [];

    /// <summary>Change of speed in one step, units a second, below which a landing makes no puff.</summary>
    public float minImpact = 2.5f;
    public float squash = 0.28f;
    public float squashSeconds = 0.22f;

    /// <summary>Height below the body's centre where the dust rises.</summary>
    public float groundOffset = 0.2f;

    private Rigidbody? body;
    private Vector3[] restScales = [];
    private float squashAge = -1f;
    private float strength;

    private Vector3[]? reservedScales;

    protected override void OnPrepare() => reservedScales = new Vector3[looks.Length];

    protected override void OnStart()
    {
        restScales = Reserved.Take(ref reservedScales, looks.Length);
        for (var i = 0; i < looks.Length; i++) restScales[i] = looks[i].Transform.LocalScale;
        Attach();
    }

    private void Attach()
    {
        if (body != null) return;
        body = GetComponent<Rigidbody>();
        if (body != null) body.Impact += Landed;
    }

    protected override void OnDestroyed()
    {
        if (body != null) body.Impact -= Landed;
    }

    private void Landed(float speedChange)
    {
        if (speedChange < minImpact) return;
        strength = Math.Clamp(speedChange / 8f, 0.35f, 1f);
        squashAge = 0f;
        if (dust == null) return;
        dust.Transform.SetPositionAndRotation(Transform.Position - new Vector3(0f, groundOffset, 0f), Quaternion.Identity);
        dust.Play();
    }

    protected override void OnUpdate()
    {
        if (body == null) Attach();
        if (squashAge < 0f) return;
        squashAge += DeltaTime;
        var t = squashAge / squashSeconds;
        // Down fast, then back with a little overshoot.
        var s = t >= 1f ? 0f : MathF.Sin(t * MathF.PI) * (1f - t) * 1.6f * squash * strength;
        if (t >= 1f) squashAge = -1f;
        var shape = new Vector3(1f + s * 0.5f, 1f - s, 1f + s * 0.5f);
        for (var i = 0; i < looks.Length; i++)
            if (SceneObject.Alive(looks[i]) && looks[i].ActiveSelf) looks[i].Transform.LocalScale = restScales[i] * shape;
    }
}
