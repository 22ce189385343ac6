using System.Numerics;

namespace Grove.Engine;

/// <summary>Where an element sits on a landscape screen, when its portrait place does not suit the width.</summary>
[Serializable]
public sealed class UiPlacement
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 position;
    public Vector2 size = new(200, 100);
}
