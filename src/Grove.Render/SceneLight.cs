namespace Grove.Render;

/// <summary>The light a pass is drawn with: the scene's sun, or a soft default when it has none.</summary>
readonly record struct SceneLight(Vector3 Direction, Vector3 Color, Vector3 Ambient)
{
    static readonly SceneLight Default = new(
        Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        new Vector3(1f, 0.97f, 0.92f),
        new Vector3(0.45f, 0.5f, 0.55f));

    public static SceneLight Of(Runtime runtime)
    {
        var lights = runtime.Rendering.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            return new SceneLight(Vector3.Normalize(l.Direction), RenderColors.Rgb(l.color) * l.intensity, RenderColors.Rgb(l.ambient));
        }
        return Default;
    }
}
