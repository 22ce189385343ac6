/*
 * Reduces the scene's lights to one immutable value: the first enabled light in list order wins,
 * and later ones are ignored.
 */
namespace Grove.Render;

/// <summary>The light a pass is drawn with: the scene's sun, or a soft default when it has none.</summary>
internal readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 GroundAmbient,
    Vector3 ShadowCenter, float ShadowRadius, float ShadowStrength)
{
    private static readonly SceneLight Default = new(
        Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        new Vector3(1f, 0.97f, 0.92f),
        new Vector3(0.45f, 0.5f, 0.55f),
        new Vector3(0.36f, 0.33f, 0.28f),
        new Vector3(0f, 3f, 0f), 7f, 0f);

    public static SceneLight Of(Runtime runtime)
    {
        var lights = runtime.Rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            // A missing or dead focus object counts as the world origin, leaving shadowCenter as
            // an absolute position.
            var focus = l.shadowFocus != null && l.shadowFocus.SceneObject.IsAlive ? l.shadowFocus.Position : Vector3.Zero;
            // Intensity scales only the sun's colour, not the ambients. The radius is held to at
            // least 0.5 and the strength to 0..1, so 1.4 becomes 1.
            return new SceneLight(Vector3.Normalize(l.Direction), RenderColors.Rgb(l.color) * l.intensity, RenderColors.Rgb(l.ambient),
                RenderColors.Rgb(l.groundAmbient), focus + l.shadowCenter, Math.Max(0.5f, l.shadowRadius), Math.Clamp(l.shadowStrength, 0f, 1f));
        }
        return Default;
    }
}
