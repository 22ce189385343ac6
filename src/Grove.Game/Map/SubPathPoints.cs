using Grove.Engine;

namespace Grove.Game;

/// <summary>A sub point on the curve between two path points: its neighbours in the chain and its hidden map marker.</summary>
public sealed class SubPathPoints : Component
{
    public SceneObject? targetPointFront;
    public SceneObject? targetPointBack;
    [Required] public Template mapPoint = null!;
    public SceneObject? myMapPoint;
    private bool mapPointUpdated;

    /// <summary>Called by the owning path point right after it creates this sub point.</summary>
    public void CreatMapPoint() => myMapPoint = MapMarkers.Create(this, mapPoint);

    /// <summary>Reveals the marker through the map's appearance counter, once; for scene bindings.</summary>
    public void VisibleMapPoint()
    {
        if (mapPointUpdated) return;
        MapMarkers.Reveal(this, myMapPoint);
        mapPointUpdated = true;
    }
}
