/*
 * Walks the runtime's cameras once a frame and draws each enabled one that has a target into a
 * texture held for that target. DrawAll drives it all: TextureFor finds or creates the texture,
 * ReadBack copies pixels out when asked, and EndFrame advances the frame counter that ages the
 * entries. Textures are GPU memory owned here, released by the sweep or by Dispose.
 */
namespace Grove.Render;

/// <summary>
/// Off-screen cameras: each target gets a render texture of its size, drawn before the main
/// view; on request its pixels come back into the target's picture.
/// </summary>
internal sealed class RenderTargets : IDisposable
{
    private sealed class Entry
    {
        public RenderTexture2D Texture;
        public int LastUsed;
    }

    private const int SweepEveryFrames = 300;

    private readonly Dictionary<RenderTarget, Entry> targets = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public void DrawAll(Runtime runtime, ScenePass pass)
    {
        var cameras = runtime.Rendering.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var target = camera.targetTexture;
            if (target == null || !camera.IsActiveAndEnabled) continue;
            var texture = TextureFor(target);
            RL.BeginTextureMode(texture);
            ScenePass.Clear(camera);
            pass.Draw(runtime, camera, target.Width, target.Height, debugLines: false, texture.Id);
            RL.EndTextureMode();
            if (target.ReadBackRequested) ReadBack(target, texture);
        }
        EndFrame();
    }

    private RenderTexture2D TextureFor(RenderTarget target)
    {
        if (!targets.TryGetValue(target, out var e))
        {
            e = new Entry { Texture = RL.LoadRenderTexture(target.Width, target.Height) };
            targets.Add(target, e);
        }
        // Stamped on each use, so the sweep spares a target that is still drawn.
        e.LastUsed = frame;
        return e.Texture;
    }

    // GL keeps the bottom row first in a render texture.
    private static void ReadBack(RenderTarget target, RenderTexture2D texture)
    {
        var image = RL.LoadImageFromTexture(texture.Texture);
        // The loaded image is freed even if the conversion throws; the request flag then stays
        // set, so the next draw tries again.
        try
        {
            target.Picture = PictureReadback.FromImage(ref image, bottomUp: true);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        target.Version++;
        target.ReadBackRequested = false;
    }

    private void EndFrame()
    {
        if (++frame % SweepEveryFrames != 0) return;
        foreach (var (target, e) in targets)
        {
            // Sweeps fall on multiples of 300: a texture last used at frame 0 goes at 300, one
            // last used at frame 1 stays until 600.
            if (frame - e.LastUsed < SweepEveryFrames) continue;
            RL.UnloadRenderTexture(e.Texture);
            // Dictionary allows Remove during its own enumeration, so no list of dead keys is
            // needed.
            targets.Remove(target);
        }
    }

    public void Dispose()
    {
        foreach (var e in targets.Values) RL.UnloadRenderTexture(e.Texture);
        targets.Clear();
    }
}
