using System.Runtime.InteropServices;

namespace Grove.Render;

/// <summary>
/// A view drawn into a texture kept from frame to frame (the edge filter's) is drawn again only
/// where it may have changed: over the screen boxes of the renderers that moved, changed, came or
/// went since the frame before, each widened by the reach of its shadow, and of the particles of
/// this frame and the one before. Whatever changes the whole picture (the camera, the light, the
/// sky and fog, the size, the development view) has it all drawn. A still island under a waving tree costs the tree and its shadow.
/// </summary>
internal sealed partial class ScenePass
{
    // Everything but the renderers that a pixel of the view depends on.
    private readonly record struct ViewKey(Matrix4x4 ViewProjection, Vector3 Eye, int Width, int Height, uint Target, SceneLight Light,
        Matrix4x4 Sun, bool Shadowed, CameraLens Lens);

    // A renderer as the kept picture shows it.
    private struct Shown
    {
        public Matrix4x4 Model;
        public Mesh Mesh;
        public int MeshVersion;
        public Material Material;
        public MaterialLook Look;
        public Bounds World;
        public bool Casts;
        public int Frame;
    }

    private const int MostChangedBoxes = 4096;

    private readonly Dictionary<MeshRenderer, Shown> shown = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Bounds World, bool Casts)> changed = new();
    private ViewKey keptKey;
    private int keptFrame = int.MinValue;
    private bool keeping, redrawAll;
    private float receiverFloor;
    private Vector3 sunDirection;
    private PixelRect redraw;

    /// <summary>Where the last draw changed its view: the rectangle drawn again in a kept one, else all of it.</summary>
    public ViewChange Changed => Partial ? new ViewChange(redraw.X0, redraw.Y0, redraw.X1, redraw.Y1) : ViewChange.Whole;

    /// <summary>Whether this draw updates a kept picture only where it changed.</summary>
    private bool Partial => keeping && !redrawAll;

    /// <summary>Starts a draw into the kept picture: the whole of it when anything but the renderers differs from the frame before.</summary>
    private void BeginKept(bool keep, Camera camera, in Matrix4x4 viewProjection, Vector3 eye, int width, int height, uint target, in SceneLight light, bool withShadow)
    {
        keeping = keep && Checks.PartialRedraw;
        changed.Clear();
        receiverFloor = float.MaxValue;
        sunDirection = light.Direction;
        if (!keeping) return;
        var key = new ViewKey(viewProjection, eye, width, height, target, light, withShadow ? shadow.ViewProjection : default, withShadow,
            camera.Lens);
        redrawAll = keptFrame != frame - 1 || key != keptKey;
        keptKey = key;
        keptFrame = frame;
    }

    /// <summary>The picture is to be drawn whole this frame (the development view draws lines anywhere).</summary>
    private void RedrawAll() => redrawAll = true;

    /// <summary>Compares a renderer with how the kept picture shows it; a difference marks its old and new boxes for drawing.</summary>
    private void Track(MeshRenderer r, in Matrix4x4 model, in Bounds world, bool casts)
    {
        if (!keeping) return;
        var mesh = r.mesh!;
        var material = r.material!;
        var look = material.Look;
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(shown, r, out var known);
        if (known && s.Model == model && ReferenceEquals(s.Mesh, mesh) && s.MeshVersion == mesh.Version
            && ReferenceEquals(s.Material, material) && s.Look == look && s.Casts == casts)
        {
            s.Frame = frame;
            return;
        }
        // Drawn whole this frame anyway: only the record is kept up.
        if (!redrawAll)
        {
            if (known) changed.Add((s.World, s.Casts));
            changed.Add((world, casts));
            // So much changed (a scene loaded) that the boxes would cover the view: draw it whole.
            if (changed.Count > MostChangedBoxes) redrawAll = true;
        }
        s = new Shown { Model = model, Mesh = mesh, MeshVersion = mesh.Version, Material = material, Look = look, World = world, Casts = casts, Frame = frame };
    }

    /// <summary>A receiver the sun's shadow may fall on: shadows reach down as far as the lowest of them.</summary>
    private void Receives(in Bounds world) => receiverFloor = MathF.Min(receiverFloor, world.Min.Y);

    /// <summary>After the renderers: what went since the frame before, then the one rectangle to draw again.</summary>
    private void EndKept()
    {
        if (!keeping) return;
        foreach (var (r, s) in shown)
        {
            if (s.Frame == frame) continue;
            if (!redrawAll) changed.Add((s.World, s.Casts));
            shown.Remove(r);
        }
        redraw = new PixelRect(0, 0, viewWidth, viewHeight);
        if (redrawAll || changed.Count == 0)
        {
            if (!redrawAll) redraw = default;
            return;
        }
        var view = new Frustum(viewProjection);
        var extent = new Extent();
        foreach (var (world, casts) in changed)
        {
            var shadowReach = casts && shadowsOn && sunBoxKnown;
            if (!view.MayShowWorld(world) && !shadowReach) continue;
            if (!AddChanged(ref extent, world, shadowReach))
            {
                redrawAll = true;
                return;
            }
        }
        redraw = extent.Any ? Pixels(extent) : default;
    }

    /// <summary>Adds where a changed box, and the shadow it throws, land on screen; false when that reaches behind the eye.</summary>
    private bool AddChanged(ref Extent extent, in Bounds world, bool shadowReach)
    {
        var (min, max) = (world.Min, world.Max);
        if (!shadowReach)
        {
            AddBox(ref extent, min, max);
            return true;
        }
        // The shadow is looked up a few texels around where it falls, and as far down as a receiver
        // reaches; it cannot fall below the sun's box, outside which nothing looks it up.
        var margin = new Vector3(2f * shadow.NormalOffset);
        min -= margin;
        max += margin;
        var floor = MathF.Max(receiverFloor, sunMin.Y);
        if (sunDirection.Y > -0.05f) return false;
        var reach = MathF.Max(0f, (max.Y - floor) / -sunDirection.Y);
        var along = sunDirection * reach;
        return AddCorners(ref extent, min, max) && AddCorners(ref extent, min + along, max + along);
    }

    /// <summary>Adds where a world box lands on screen; one reaching behind the eye by its faces cut to the space in front.</summary>
    private void AddBox(ref Extent extent, Vector3 min, Vector3 max)
    {
        var e = new Extent();
        if (!AddCorners(ref e, min, max))
        {
            e = new Extent();
            FillBox(min, max);
            AddFaces(ref e, boxCorners, []);
        }
        if (!e.Any) return;
        extent.Add(e.X0, e.Y0);
        extent.Add(e.X1, e.Y1);
    }

    // The projected corners of a box; false when one lies behind the eye.
    private bool AddCorners(ref Extent extent, Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++)
        {
            var c = Vector4.Transform(new Vector4(Corner(min, max, i), 1f), viewProjection);
            if (c.W <= 1e-3f) return false;
            extent.Add((c.X / c.W * 0.5f + 0.5f) * viewWidth, (c.Y / c.W * 0.5f + 0.5f) * viewHeight);
        }
        return true;
    }

    /// <summary>Whether a batch may draw a pixel of this frame's rectangle.</summary>
    private bool MayTouchRedraw(MeshBatch batch)
    {
        if (!Partial) return true;
        var e = new Extent();
        if (!AddCorners(ref e, batch.WorldMin, batch.WorldMax)) return true;
        var p = Pixels(e);
        return p.X0 < redraw.X1 && p.X1 > redraw.X0 && p.Y0 < redraw.Y1 && p.Y1 > redraw.Y0;
    }

    /// <summary>Limits drawing to this frame's rectangle (a no-op when the whole view is drawn).</summary>
    private void ClipToRedraw()
    {
        if (!Partial) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(redraw.X0, redraw.Y0, redraw.X1 - redraw.X0, redraw.Y1 - redraw.Y0);
    }

    /// <summary>A scissor rectangle cut to this frame's; false when nothing of it is left.</summary>
    private bool ScissorWithin(int x, int y, int w, int h)
    {
        if (Partial)
        {
            var x1 = Math.Min(x + w, redraw.X1);
            var y1 = Math.Min(y + h, redraw.Y1);
            x = Math.Max(x, redraw.X0);
            y = Math.Max(y, redraw.Y0);
            w = x1 - x;
            h = y1 - y;
        }
        if (w <= 0 || h <= 0) return false;
        Rlgl.Scissor(x, y, w, h);
        return true;
    }

    /// <summary>Nothing changed: the renderers collected for this frame are let go undrawn.</summary>
    private void DropCollected()
    {
        foreach (var batch in active) batch.Clear();
        Array.Clear(transparent, 0, transparentCount);
        transparentCount = 0;
    }
}
