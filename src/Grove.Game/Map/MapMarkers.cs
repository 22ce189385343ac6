using Grove.Engine;

namespace Grove.Game;

/// <summary>The hidden map markers that path points and sub points own, and their reveal through the map's counter.</summary>
public static class MapMarkers
{
    /// <summary>The live map of this runtime.</summary>
    public static MapItself MapOf(Runtime runtime) =>
        runtime.Unique<MapItself>() ?? throw new InvalidOperationException("The scene has no MapItself to hold the map markers.");

    /// <summary>A copy of the marker template at the owner's pose, under the map holder, hidden.</summary>
    public static SceneObject Create(Component owner, Template? mapPoint)
    {
        var template = mapPoint ?? throw new InvalidOperationException($"{owner} has no mapPoint template.");
        var holder = MapOf(owner.Runtime).mapHolder;
        var t = owner.Transform;
        var marker = owner.Instantiate(template, t.Position, t.Rotation);
        marker.SetParent(holder, keepWorldPose: true);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Advances the counter and shows the marker when the counter lands on 0.</summary>
    public static void Reveal(Component owner, SceneObject? marker)
    {
        var map = MapOf(owner.Runtime);
        map.UpdatemapPointAppIndex();
        if (map.mapPointAppIndex == 0) (marker ?? throw new InvalidOperationException($"{owner} has no map marker to show.")).SetActive(true);
    }
}
