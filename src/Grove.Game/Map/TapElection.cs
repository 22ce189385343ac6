namespace Grove.Game;

/// <summary>The nearest map target of this frame's press: the update phase elects it, the late phase lets it answer.</summary>
internal sealed class TapElection
{
    public MapTapTarget? Nearest;
    public float Distance;
    public long Frame = -1;
}
