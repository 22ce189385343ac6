namespace Grove.Engine;

/// <summary>A physics shape that knows the collider it stands for, so filters and ray casts find it without a lookup.</summary>
internal interface IColliderShape
{
    public Collider Collider { get; }
}
