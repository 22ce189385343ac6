namespace Grove.Engine;

/// <summary>
/// A component whose designer values must agree with each other in ways no single field rule says
/// (a table whose entries name one another). The content check asks it once its file is bound, so
/// check-content refuses what would otherwise fail only when the scene starts.
/// </summary>
public interface IContentCheck
{
    /// <summary>What is wrong with the values, in a designer's words; null when they are sound.</summary>
    public string? ContentProblem();
}
