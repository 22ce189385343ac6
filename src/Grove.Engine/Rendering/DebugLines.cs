using System.Numerics;

namespace Grove.Engine;

/// <summary>Coloured lines components draw for development; only the development view shows them.</summary>
public sealed class DebugLines
{
    public struct Line
    {
        public Vector3 From;
        public Vector3 To;
        public Color Color;
        public double Until;
    }

    private Line[] lines = new Line[256];
    private int count;
    private double now;

    public int Count => count;
    public ReadOnlySpan<Line> Lines => lines.AsSpan(0, count);

    /// <summary>Draws a line for this frame, or for the given seconds.</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float seconds = 0)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line { From = from, To = to, Color = color, Until = now + seconds };
    }

    internal void BeginFrame(double time)
    {
        now = time;
        var w = 0;
        for (var i = 0; i < count; i++)
            if (lines[i].Until > time) lines[w++] = lines[i];
        count = w;
    }
}
