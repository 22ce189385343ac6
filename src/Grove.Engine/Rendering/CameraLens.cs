namespace Grove.Engine;

/// <summary>
/// Everything about a camera that shapes its picture apart from where it stands: the angle of
/// view, the clip range, the sky and the fog. One value, so a copy or a comparison of a camera's
/// look cannot leave a field behind.
/// </summary>
public readonly record struct CameraLens(float FieldOfView, float NearClip, float FarClip, Color ClearColor, Color SkyTopColor,
    float FogStart, float FogEnd);
