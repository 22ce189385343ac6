using System.Runtime.CompilerServices;

namespace Grove.Render;

/// <summary>
/// A hash of everything a frame's picture is made from: cameras, lights, renderers with their
/// meshes' versions and materials, the interface's shown elements, the notice. Two frames with the
/// same signature draw the same picture, so a frame whose signature has not moved need not be
/// drawn. One pass over the lists, no allocation.
/// </summary>
public static class PictureSignature
{
    /// <summary>The frame's signature; null when a camera's picture is to be read back, which only a drawn frame does.</summary>
    public static long? Of(Runtime runtime) => Of(runtime, OfScene(runtime));

    /// <summary>The frame's signature from its scene's, worked out already.</summary>
    public static long? Of(Runtime runtime, long? sceneSignature) =>
        sceneSignature is { } scene ? Of(scene, OfInterface(runtime)) : null;

    /// <summary>The frame's signature from its two parts', worked out already.</summary>
    public static long Of(long sceneSignature, long interfaceSignature) =>
        (uint)HashCode.Combine(sceneSignature, interfaceSignature) | (interfaceSignature & ~0xffffffffL);

    /// <summary>The signature of what is drawn over the 3D view: the interface's shown elements and the notices.</summary>
    public static long OfInterface(Runtime runtime)
    {
        var hash = new HashCode();
        hash.Add(runtime.Ui.TextScale);
        var notices = runtime.Notices;
        var shown = notices.Shown;
        for (var i = 0; i < shown.Count; i++)
        {
            hash.Add(shown[i].Text);
            hash.Add(shown[i].Elapsed);
        }
        foreach (var e in runtime.Ui.Elements)
        {
            if (!e.IsShown) continue;
            hash.Add(e.ScreenRect);
            hash.Add(e.Transform.LocalScale.Y);
            if (e is UiImage image)
            {
                Add(ref hash, image.sprite);
                Add(ref hash, image.sprite?.Picture);
                hash.Add(image.color);
                hash.Add(image.rotation);
                hash.Add(image.preserveAspect);
            }
            else if (e is UiText text)
            {
                hash.Add(text.Shown(runtime.Strings));
                hash.Add(text.fontSize);
                hash.Add(text.color);
                hash.Add(text.alignment);
                hash.Add(text.outline);
            }
        }
        return (uint)hash.ToHashCode() | (long)runtime.Ui.Elements.Count << 32;
    }

    /// <summary>
    /// The signature of what every pixel of the 3D view depends on but its renderers and particles:
    /// the size, the edge filter, the cameras and the lights, and how many renderers there are.
    /// </summary>
    public static long OfView(Runtime runtime)
    {
        var hash = new HashCode();
        hash.Add(runtime.Input.ScreenWidth);
        hash.Add(runtime.Input.ScreenHeight);
        hash.Add(runtime.Display.Antialiasing);
        var lists = runtime.Rendering;
        foreach (var camera in lists.Cameras)
        {
            if (!camera.IsActiveAndEnabled) continue;
            hash.Add(camera.Transform.LocalToWorld);
            hash.Add(camera.Lens);
            hash.Add(camera.depth);
            Add(ref hash, camera.targetTexture);
        }
        foreach (var light in lists.Lights)
            if (light.IsActiveAndEnabled) AddLight(ref hash, light);
        return (uint)hash.ToHashCode() | (long)lists.MeshRenderers.Count << 32;
    }

    /// <summary>The signature of the 3D view alone (every camera's): null as for <see cref="Of"/>.</summary>
    public static long? OfScene(Runtime runtime) => OfScene(runtime, OfView(runtime));

    /// <summary>The same, from the view's signature worked out already.</summary>
    public static long? OfScene(Runtime runtime, long viewSignature)
    {
        foreach (var camera in runtime.Rendering.Cameras)
            if (camera.IsActiveAndEnabled && camera.targetTexture is { ReadBackRequested: true }) return null;
        var hash = new HashCode();
        hash.Add(viewSignature);
        var lists = runtime.Rendering;
        foreach (var burst in lists.Particles)
        {
            if (burst.AliveCount == 0 || !burst.IsActiveAndEnabled) continue;
            hash.Add(burst.Transform.LocalToWorld);
            foreach (ref readonly var p in burst.Particles)
            {
                hash.Add(p.Position);
                hash.Add(p.Age);
            }
        }
        foreach (var r in lists.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.mesh == null || r.material == null) continue;
            Add(ref hash, r.mesh);
            hash.Add(r.mesh.Version);
            hash.Add(r.Transform.LocalToWorld);
            Add(ref hash, r.material);
        }
        return (uint)hash.ToHashCode() | (long)lists.MeshRenderers.Count << 32;
    }

    private static void AddLight(ref HashCode hash, DirectionalLight light)
    {
        hash.Add(light.Transform.LocalToWorld);
        hash.Add(light.color);
        hash.Add(light.intensity);
        hash.Add(light.ambient);
        hash.Add(light.groundAmbient);
        hash.Add(light.shadowCenter);
        hash.Add(light.shadowRadius);
        hash.Add(light.shadowStrength);
        if (light.shadowFocus != null && light.shadowFocus.SceneObject.IsAlive) hash.Add(light.shadowFocus.Position);
    }

    private static void Add(ref HashCode hash, Material m)
    {
        Add(ref hash, (object)m);
        hash.Add(m.Look);
    }

    // By identity: the same values in another object may still be another picture.
    private static void Add(ref HashCode hash, object? o) => hash.Add(o == null ? 0 : RuntimeHelpers.GetHashCode(o));
}
