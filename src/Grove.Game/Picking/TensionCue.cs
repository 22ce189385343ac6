using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Shows how close a held fruit is to tearing: its stem stretches and whitens and the fruit
/// trembles, more as the tension rises (the picking side's Tension, 0 to 1). Eases back when let go.
/// Only what is drawn moves: the fruit's looks and glows, never its colliders, so picking and
/// physics do not depend on the cue. A pull let go before the tear springs back with a wobble.
/// </summary>
public sealed class TensionCue : Component
{
    public SceneObject? stem;
    public float stretch = 0.7f;
    public Color tenseColor = new(1f, 1f, 1f, 1f);
    public float trembleAmount = 0.05f;
    public float trembleSpeed = 47f;
    public float ease = 14f;
    public float wobbleAmount = 0.12f;
    public float wobbleSpeed = 22f;
    public float wobbleSeconds = 0.7f;

    private LeafAttributes? fruit;
    private Vector3 stemRest, stemScale;
    private readonly List<(Transform Look, Vector3 AtRest)> looks = new();
    private float stemLength;
    private Material? stemMaterial;
    private Color stemColor;

    private double wobbleFrom = double.NegativeInfinity;

    /// <summary>The tension shown this frame (eased).</summary>
    public float Shown { get; private set; }

    // Set aside when the fruit is prepared ahead: its own stem material, named after the stem's.
    private Material? reservedMaterial;
    private string? reservedName, reservedNameOf;

    protected override void OnPrepare()
    {
        var source = stem?.GetComponent<MeshRenderer>()?.material;
        if (source != null)
        {
            reservedMaterial = new Material();
            reservedNameOf = source.Name;
            reservedName = TenseName(reservedNameOf);
        }
        if (GetComponent<LeafAttributes>() is { } leaf) looks.EnsureCapacity(leaf.levelFruit.Length + leaf.levelFruitHighlights.Length);
    }

    private static string TenseName(string material) => material + ".tense";

    protected override void OnStart()
    {
        fruit = GetComponent<LeafAttributes>();
        if (SceneObject.Alive(stem))
        {
            stemRest = stem!.Transform.LocalPosition;
            stemScale = stem.Transform.LocalScale;
            var renderer = stem.GetComponent<MeshRenderer>();
            stemLength = renderer?.mesh != null ? renderer.mesh.Bounds.Size.Y * stemScale.Y : 0.5f;
            // Each fruit whitens its own stem, so it gets its own copy of the material.
            if (renderer?.material != null)
            {
                stemColor = renderer.material.Color;
                var name = renderer.material.Name;
                stemMaterial = reservedMaterial ?? new Material();
                stemMaterial.Color = stemColor;
                stemMaterial.Name = reservedName != null && reservedNameOf == name ? reservedName : TenseName(name);
                reservedMaterial = null;
                renderer.material = stemMaterial;
            }
        }
        if (Alive(fruit))
        {
            foreach (var look in fruit!.levelFruit) looks.Add((look.Transform, look.Transform.LocalPosition));
            foreach (var glow in fruit.levelFruitHighlights) looks.Add((glow.Transform, glow.Transform.LocalPosition));
        }
    }

    protected override void OnUpdate()
    {
        var picker = Runtime.Unique<RaycastingSystem>();
        var held = Alive(picker) && Alive(fruit) && picker!.currentLeafAttr == fruit && !fruit!.FallenState;
        var target = held ? picker!.Tension : 0f;
        if (Alive(fruit) && fruit!.FallenState)
        {
            // A torn fruit leaves its stretch behind at once.
            Show(0f);
            return;
        }
        var wobbling = Time.Now - wobbleFrom <= wobbleSeconds;
        if (target == Shown && target == 0f && !wobbling) return;
        if (held) wobbleFrom = double.NegativeInfinity;
        Show(held ? target : Shown + (0f - Shown) * MathF.Min(1f, ease * DeltaTime));
    }

    /// <summary>The fruit was let go before it tore: it springs back and wobbles a moment.</summary>
    public void SpringBack() => wobbleFrom = Time.Now;

    // A sway that dies away over the wobble's time, along the fruit's own sideways axis.
    private float Wobble()
    {
        var t = (float)(Time.Now - wobbleFrom);
        if (t < 0f || t > wobbleSeconds) return 0f;
        var fade = 1f - t / wobbleSeconds;
        return MathF.Sin(t * wobbleSpeed) * wobbleAmount * fade * fade;
    }

    /// <summary>Shows a tension directly (the picking side's value, or a test's).</summary>
    public void Show(float tension)
    {
        Shown = Math.Clamp(tension, 0f, 1f);
        var t = Shown;
        var grow = stretch * t;
        if (SceneObject.Alive(stem))
        {
            // The stem grows from its base, so its middle moves out by half the growth.
            stem!.Transform.LocalScale = new Vector3(stemScale.X * (1f - 0.3f * t), stemScale.Y * (1f + grow), stemScale.Z * (1f - 0.3f * t));
            stem.Transform.LocalPosition = stemRest + new Vector3(0, stemLength * grow * 0.5f, 0);
        }
        if (stemMaterial != null) stemMaterial.Color = Color.Lerp(stemColor, tenseColor, t);
        var now = (float)Time.Now * trembleSpeed;
        var shake = trembleAmount * t * t;
        var offset = new Vector3(MathF.Sin(now) * shake + Wobble(), stemLength * grow, MathF.Cos(now * 1.3f) * shake);
        foreach (var (look, rest) in looks) look.LocalPosition = rest + offset;
    }
}
