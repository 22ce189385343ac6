using Grove.Engine;

namespace Grove.Game;

/// <summary>A road: links its path points in travel order at creation, before any point lays out its curve.</summary>
public sealed class RoadUnitNew : Component
{
    public pathPointFuntion[] pathPointsRoad = [];

    protected override void OnCreate() => AssignPathPoints();

    public void AssignPathPoints()
    {
        for (var i = 1; i < pathPointsRoad.Length; i++)
        {
            pathPointsRoad[i].PreviousPathPoint = pathPointsRoad[i - 1];
            pathPointsRoad[i - 1].nextPathPoint = pathPointsRoad[i];
        }
    }
}
