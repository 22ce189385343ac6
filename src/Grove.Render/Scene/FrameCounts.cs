namespace Grove.Render;

/// <summary>What one frame of the 3D view submitted: draw calls, triangles, and renderers left out as out of view.</summary>
public readonly record struct FrameCounts(int DrawCalls, int Triangles, int Culled);
