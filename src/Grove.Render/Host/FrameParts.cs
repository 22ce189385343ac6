namespace Grove.Render;

/// <summary>One pass of the frame loop in milliseconds: the step, presenting the frame before (the rasterizer's wait), drawing this one.</summary>
public readonly record struct FrameParts(double StepMs, double PresentMs, double DrawMs)
{
    public override string ToString() => FormattableString.Invariant($"step {StepMs:0.0}, present {PresentMs:0.0}, draw {DrawMs:0.0} ms");
}
