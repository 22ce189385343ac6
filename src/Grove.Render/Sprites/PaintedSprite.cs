namespace Grove.Render;

/// <summary>
/// A procedural sprite as painted: its canvas, and for panels the nine-slice border in canvas
/// pixels with the size that border takes on screen, in reference pixels (0 when stretched whole).
/// </summary>
internal sealed record PaintedSprite(SpriteCanvas Canvas, float Border = 0f, float CornerReference = 0f);
