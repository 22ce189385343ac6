using Grove.Engine;

namespace Grove.Game;

/// <summary>What both ring builders do alike: stack a ring at the base, taper it, and slide it from station to station.</summary>
internal static class RingSlide
{
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>A copy of the ring template on the base station, under the holder, ending its growth at station i.</summary>
    public static HexUnitAttributes Create(Component builder, Template ring, Transform start, SceneObject holder, int i)
    {
        var unit = builder.Instantiate(ring, start.Position, start.Rotation);
        unit.Transform.SetParent(holder.Transform, true);
        var attr = unit.GetComponent<HexUnitAttributes>()!;
        attr.targetStation = i;
        return attr;
    }

    /// <summary>Ring i of count narrows linearly from full size at the base to nothing at the tip.</summary>
    public static float Taper(int i, int count) => 1f - i / (float)(count - 1);

    /// <summary>Moves the ring towards the station by at most step units and turns it by at most step radians; true once it stands there.</summary>
    public static bool Towards(Transform ring, Transform station, float step)
    {
        var target = station.Position;
        var position = MathX.MoveTowards(ring.Position, target, step);
        var rotation = MathX.RotateTowards(ring.Rotation, station.Rotation, step * DegreesPerRadian);
        // A ring at rest on its station is not written, so its corners keep their cached poses.
        if (position != ring.Position || rotation != ring.Rotation) ring.SetPositionAndRotation(position, rotation);
        return MathX.Approximately(ring.Position, target);
    }
}
