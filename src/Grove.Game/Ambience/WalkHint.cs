using Grove.Engine;

namespace Grove.Game;

/// <summary>The walk scene's hint (hold to walk, drag to look), shown until the walker has moved a few steps from where it began.</summary>
public sealed class WalkHint : Component
{
    /// <summary>How far, in metres, counts as having walked.</summary>
    public float walkedDistance = 1.5f;

    [Required] public SceneObject walker = null!;
    [Required] public UiText label = null!;

    private System.Numerics.Vector3 start;

    public bool Shown => label.SceneObject.ActiveSelf;

    protected override void OnStart() => start = walker.Transform.Position;

    protected override void OnUpdate()
    {
        if (!Shown) return;
        var moved = walker.Transform.Position - start;
        // Across the ground only: settling onto it at the start is not walking.
        if (moved.X * moved.X + moved.Z * moved.Z >= walkedDistance * walkedDistance) label.SceneObject.SetActive(false);
    }
}
