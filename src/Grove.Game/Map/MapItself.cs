using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>The level map: the holder of every map marker, the appearance counter that decides which markers show, and the items placed on the map.</summary>
[Unique]
public sealed class MapItself : Component
{
    [Required] public SceneObject mapHolder = null!;
    public int mapPointAppIndex;
    public int mapPointAppIndexMax;
    public List<SceneObject> mapItemsCollected = new();

    private const float DepthShift = 0.05f;

    protected override void OnCreate()
    {
        Log.Write("Mapp");
    }

    /// <summary>Counts 0, 1, …, max and wraps to 0; a marker shows only when a reveal lands on 0.</summary>
    public void UpdatemapPointAppIndex()
    {
        if (mapPointAppIndex < mapPointAppIndexMax) mapPointAppIndex++;
        else mapPointAppIndex = 0;
    }

    /// <summary>Places an item on the map, nudging it back in depth past listed items it would coincide with.</summary>
    public void AddItemToMap(SceneObject it)
    {
        if (mapItemsCollected.Count >= 2)
        {
            for (var i = 0; i < mapItemsCollected.Count; i++)
            {
                // The item's depth is re-read each time, so one call can step it back several times.
                if (it.Transform.LocalPosition.Z == mapItemsCollected[i].Transform.LocalPosition.Z)
                    it.Transform.LocalPosition -= new Vector3(0f, 0f, DepthShift);
            }
        }
        mapItemsCollected.Add(it);
    }
}
