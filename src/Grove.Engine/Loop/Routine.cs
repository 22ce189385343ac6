namespace Grove.Engine;

/// <summary>A running routine; waits are seconds of game time yielded by the enumerator.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<float> body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator<float> Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;
    public bool IsRunning { get; internal set; } = true;
}
