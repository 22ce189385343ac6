using Grove.Engine;

namespace Grove.Game;

/// <summary>A turn of the map: the path points that meet there. It holds them for the designer and does nothing yet.</summary>
public sealed class TriadTurnNew : Component
{
    public pathPointFuntion[] pathPointts = [];

    /// <summary>Left and right at a turn are not decided yet; the operation exists so scene bindings can name it.</summary>
    public void AssignLeftRight()
    {
    }
}
