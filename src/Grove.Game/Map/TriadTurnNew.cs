using Grove.Engine;

namespace Grove.Game;

/// <summary>A turn of the map: the path points that meet there. It holds them for the designer and does nothing yet.</summary>
public sealed class TriadTurnNew : Component
{
    public pathPointFuntion[] pathPointts = [];

    /// <summary>Left and right at a turn are not decided yet; the operation exists so scene bindings can name it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene bindings call operations on a component instance.")]
    public void AssignLeftRight()
    {
    }
}
