using Grove.Engine;

namespace Grove.Game;

/// <summary>A designer-placed station of a branch with its two curve handles; the station's own transform is the curve's end point.</summary>
public sealed class BranchStation : Component
{
    [Required] public Transform Uppoint = null!;
    [Required] public Transform DownPoint = null!;
}
