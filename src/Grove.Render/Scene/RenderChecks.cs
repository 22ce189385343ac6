namespace Grove.Render;

/// <summary>
/// The switches that draw the plain, slow way a test compares the fast way with. Whole frames:
/// every frame draws its whole view, the picture a kept one must match exactly. Reference: every
/// material takes the fullest program, the edge filter runs everywhere and no receiver is split,
/// the picture the lean programs must match exactly. Read from the environment once
/// (GROVE_WHOLE_FRAMES=1, GROVE_REFERENCE_RENDER=1); benchmarks set whole frames themselves.
/// </summary>
public readonly record struct RenderChecks(bool WholeFrames, bool Reference)
{
    public static RenderChecks FromEnvironment() => new(On("GROVE_WHOLE_FRAMES"), On("GROVE_REFERENCE_RENDER"));

    /// <summary>Whether a kept view may be drawn again only where it changed.</summary>
    public bool PartialRedraw => !WholeFrames && !Reference;

    private static bool On(string name) => Environment.GetEnvironmentVariable(name) == "1";
}
