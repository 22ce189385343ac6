/*
 * Paints the catalog previews, each on a fresh canvas, from local distance functions that serve
 * both the outline and the colour. Most painters grow the union of their parts in Ink first and
 * then fill the parts one by one, so the order of those fills decides which part hides which.
 * Stones, Mushrooms and Crystals instead outline and fill item by item, which lets a later item
 * overlap an earlier one with its own ink edge. SoftWhite or Grey shades the parts meant to take
 * the tint, while stems, posts and the whole chest are given colours of their own.
 */
namespace Grove.Render;

/// <summary>
/// Previews of the catalog's kinds: leaves, seed pouches and the decorations the game paints on the
/// islands. Like the other previews they are light, so the item's colour tints them, with ink outlines.
/// </summary>
internal static partial class ProceduralSprites
{
    /// <summary>A sprig of three leaves with their veins.</summary>
    private static PaintedSprite LeafSprig()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> stem = p => Sdf.Capsule(p, new Vector2(0.5f, 0.92f), new Vector2(0.5f, 0.4f), 0.022f);
        Func<Vector2, float> leaves = p => MathF.Min(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.3f), new Vector2(0.13f, 0.23f)),
            MathF.Min(
                Sdf.Ellipse(p, new Vector2(0.29f, 0.55f), new Vector2(0.2f, 0.1f), 0.55f),
                Sdf.Ellipse(p, new Vector2(0.71f, 0.55f), new Vector2(0.2f, 0.1f), -0.55f)));
        // Growing the union instead of each part keeps ink lines from appearing where the leaves
        // meet the stem.
        c.Fill(p => MathF.Min(stem(p), leaves(p)) - 0.025f, Ink);
        c.Fill(stem, Rgba(0.42f, 0.3f, 0.18f));
        // Filled after the stem, whose top at 0.4 lies under the upper leaf, so the leaf hides the
        // stem's end.
        c.Fill(leaves, SoftWhite(leaves, 0.1f, 0.8f, 0.08f));
        Func<Vector2, float> veins = p => MathF.Min(
            Sdf.Capsule(p, new Vector2(0.5f, 0.47f), new Vector2(0.5f, 0.14f), 0.01f),
            MathF.Min(
                Sdf.Capsule(p, new Vector2(0.47f, 0.62f), new Vector2(0.16f, 0.47f), 0.01f),
                Sdf.Capsule(p, new Vector2(0.53f, 0.62f), new Vector2(0.84f, 0.47f), 0.01f)));
        c.Fill(veins, Grey(0.7f));
        return new PaintedSprite(c);
    }

    /// <summary>A cloth pouch tied at the neck, a seed showing at its mouth.</summary>
    private static PaintedSprite Pouch()
    {
        var c = new SpriteCanvas(Size, Size);
        // The belly and the narrow neck are blended over 0.08, so the cloth curves in towards the
        // tie instead of meeting it at a corner.
        Func<Vector2, float> bag = p => Sdf.SmoothUnion(
            Sdf.Ellipse(p, new Vector2(0.5f, 0.64f), new Vector2(0.3f, 0.26f)),
            Sdf.RoundedBox(p, new Vector2(0.5f, 0.33f), new Vector2(0.13f, 0.1f), 0.05f), 0.08f);
        Func<Vector2, float> tie = p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.4f), new Vector2(0.17f, 0.03f), 0.02f);
        Func<Vector2, float> seed = p => Sdf.Ellipse(p, new Vector2(0.5f, 0.2f), new Vector2(0.06f, 0.08f));
        c.Fill(p => MathF.Min(MathF.Min(bag(p), tie(p)), seed(p)) - 0.025f, Ink);
        // The seed goes under the bag: it reaches down to 0.28 while the neck begins at 0.23, so
        // the bag's fill hides its lower part and it seems to stick out of the mouth. The tie
        // comes last to lie across the neck.
        c.Fill(seed, Rgba(0.55f, 0.38f, 0.2f));
        c.Fill(bag, SoftWhite(bag, 0.3f, 0.95f, 0.1f));
        c.Fill(tie, Rgba(0.6f, 0.3f, 0.2f));
        return new PaintedSprite(c);
    }

    /// <summary>Three pickets and two rails.</summary>
    private static PaintedSprite Fence()
    {
        var c = new SpriteCanvas(Size, Size);
        // Rails and pickets are one distance, so the fence gets a single outline and no ink where
        // they cross.
        float Wood(Vector2 p)
        {
            var d = MathF.Min(
                Sdf.RoundedBox(p, new Vector2(0.5f, 0.42f), new Vector2(0.4f, 0.035f), 0.015f),
                Sdf.RoundedBox(p, new Vector2(0.5f, 0.68f), new Vector2(0.4f, 0.035f), 0.015f));
            for (var i = 0; i < 3; i++)
            {
                // Puts the pickets at 0.22, 0.5 and 0.78, evenly spread between rails that run
                // from 0.1 to 0.9.
                var x = 0.22f + i * 0.28f;
                // The circle is centred on the top of the picket, 0.57 - 0.29 = 0.28, with the
                // picket's half width as its radius, which gives a round head flush with the
                // sides.
                d = MathF.Min(d, MathF.Min(
                    Sdf.RoundedBox(p, new Vector2(x, 0.57f), new Vector2(0.055f, 0.29f), 0.02f),
                    Sdf.Circle(p, new Vector2(x, 0.28f), 0.055f)));
            }
            return d;
        }
        c.Fill(p => Wood(p) - 0.025f, Ink);
        c.Fill(Wood, SoftWhite(Wood, 0.2f, 0.9f, 0.04f));
        return new PaintedSprite(c);
    }

    /// <summary>A heap of three rounded stones.</summary>
    private static PaintedSprite Stones()
    {
        var c = new SpriteCanvas(Size, Size);
        // The array's order is the painting order: the two lower stones first, then the upper one
        // resting over them.
        Func<Vector2, float>[] stones =
        [
            p => Sdf.Ellipse(p, new Vector2(0.36f, 0.66f), new Vector2(0.24f, 0.16f)),
            p => Sdf.Ellipse(p, new Vector2(0.68f, 0.7f), new Vector2(0.19f, 0.13f)),
            p => Sdf.Ellipse(p, new Vector2(0.52f, 0.45f), new Vector2(0.18f, 0.14f)),
        ];
        foreach (var stone in stones)
        {
            // Outlined inside the loop, so the ink of each stone also falls on the stones painted
            // before it and separates them.
            c.Fill(p => stone(p) - 0.025f, Ink);
            c.Fill(stone, SoftWhite(stone, 0.3f, 0.9f, 0.1f));
        }
        return new PaintedSprite(c);
    }

    /// <summary>Two capped mushrooms, the caps spotted.</summary>
    private static PaintedSprite Mushrooms()
    {
        var c = new SpriteCanvas(Size, Size);
        (Vector2 At, float Scale)[] caps = [(new Vector2(0.36f, 0.5f), 1f), (new Vector2(0.68f, 0.62f), 0.7f)];
        foreach (var (at, s) in caps)
        {
            // Every size and offset grows with s, measured from the cap's centre. The stalk begins
            // at at.Y + 0.03 * s, above the cap's flat underside at at.Y + 0.05 * s, so the two
            // always overlap.
            Func<Vector2, float> stalk = p => Sdf.RoundedBox(p, at + new Vector2(0f, 0.2f * s), new Vector2(0.06f * s, 0.17f * s), 0.03f * s);
            // An ellipse cut off below at.Y + 0.05 * s: for the larger mushroom the cap ends flat
            // at y = 0.55.
            Func<Vector2, float> cap = p => Sdf.Intersect(Sdf.Ellipse(p, at, new Vector2(0.24f * s, 0.19f * s)), p.Y - (at.Y + 0.05f * s));
            // The outline is not scaled by s, so both mushrooms have ink of the same thickness.
            c.Fill(p => MathF.Min(stalk(p), cap(p)) - 0.025f, Ink);
            c.Fill(stalk, Rgba(0.96f, 0.93f, 0.86f));
            c.Fill(cap, SoftWhite(cap, at.Y - 0.2f * s, at.Y + 0.05f * s, 0.06f));
            c.Fill(p => MathF.Min(Sdf.Circle(p, at + new Vector2(-0.09f, -0.06f) * s, 0.035f * s), Sdf.Circle(p, at + new Vector2(0.08f, -0.09f) * s, 0.03f * s)), Grey(1f, 0.9f));
        }
        return new PaintedSprite(c);
    }

    /// <summary>A little house on a post, with a round door.</summary>
    private static PaintedSprite Birdhouse()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> post = p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.8f), new Vector2(0.04f, 0.16f), 0.015f);
        Func<Vector2, float> box = p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.2f, 0.17f), 0.03f);
        // A triangle with its peak at (0.5, 0.16) and its base at y = 0.36. There the half width
        // is 0.2 / 0.8 = 0.25, so the eaves stand 0.05 past the box on each side. The slope term
        // grows about 1.28 times faster than true distance, so the ink along the slopes is
        // somewhat thinner than 0.025.
        Func<Vector2, float> roof = p => Sdf.Intersect(
            MathF.Abs(p.X - 0.5f) * 0.8f + (0.16f - p.Y),
            p.Y - 0.36f);
        c.Fill(p => MathF.Min(MathF.Min(post(p), box(p)), roof(p)) - 0.025f, Ink);
        c.Fill(post, Rgba(0.45f, 0.3f, 0.18f));
        c.Fill(box, SoftWhite(box, 0.3f, 0.7f, 0.05f));
        // Painted after the box, whose top at 0.33 lies under the roof's base at 0.36.
        c.Fill(roof, Rgba(0.5f, 0.32f, 0.2f));
        c.Fill(p => Sdf.Circle(p, new Vector2(0.5f, 0.5f), 0.065f), Ink);
        return new PaintedSprite(c);
    }

    /// <summary>A pennant flying from a pole.</summary>
    private static PaintedSprite Flag()
    {
        var c = new SpriteCanvas(Size, Size);
        Func<Vector2, float> pole = p => Sdf.Capsule(p, new Vector2(0.3f, 0.1f), new Vector2(0.3f, 0.92f), 0.025f);
        // The half height shrinks evenly from 0.16 at the pole side, x = 0.32, through 0.08 at
        // 0.57 to nothing at 0.82, while the sine shifts the middle line up and down by at most
        // 0.03. The two outer cuts are needed because the taper alone would go on widening to the
        // left of the pole.
        Func<Vector2, float> cloth = p =>
        {
            var wave = 0.03f * MathF.Sin(p.X * 14f);
            return Sdf.Intersect(Sdf.Intersect(MathF.Abs(p.Y - 0.28f - wave) - 0.16f * (1f - (p.X - 0.32f) / 0.5f), 0.32f - p.X), p.X - 0.82f);
        };
        c.Fill(p => MathF.Min(pole(p), cloth(p)) - 0.025f, Ink);
        c.Fill(pole, Rgba(0.45f, 0.3f, 0.18f));
        c.Fill(cloth, SoftWhite(cloth, 0.1f, 0.45f, 0.04f));
        return new PaintedSprite(c);
    }

    /// <summary>A cluster of three pointed crystals with a bright face each.</summary>
    private static PaintedSprite Crystals()
    {
        var c = new SpriteCanvas(Size, Size);
        (float X, float Top, float Half)[] spikes = [(0.5f, 0.12f, 0.12f), (0.3f, 0.4f, 0.09f), (0.7f, 0.34f, 0.1f)];
        foreach (var (x, top, half) in spikes)
        {
            // A column of half width half, ending at y = 0.88, under a point at top. The slope is
            // set so that the shoulders lie 35 percent of the way down whatever the size: for the
            // first spike at 0.12 + 0.76 * 0.35 = 0.386.
            Func<Vector2, float> spike = p => Sdf.Intersect(
                Sdf.Intersect(MathF.Abs(p.X - x) - half, MathF.Abs(p.X - x) * ((0.88f - top) / half * 0.35f) + top - p.Y),
                p.Y - 0.88f);
            c.Fill(p => spike(p) - 0.025f, Ink);
            // The faces split at the spike's own middle line, the left one bright and the right
            // one darker.
            c.Fill(spike, p => Grey(p.X < x ? 1f : 0.78f));
        }
        return new PaintedSprite(c);
    }

    /// <summary>A wooden chest with iron bands and a lock; opened, its lid stands up over a gleam of coins.</summary>
    private static PaintedSprite Chest(bool open)
    {
        var c = new SpriteCanvas(Size, Size);
        var wood = Rgba(0.62f, 0.38f, 0.2f);
        var iron = Rgba(0.98f, 0.78f, 0.3f);
        Func<Vector2, float> body = p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.68f), new Vector2(0.36f, 0.2f), 0.04f);
        // The closed lid is the upper part of an ellipse, cut at y = 0.48 where the body begins.
        // The open lid is a separate box from 0.18 to 0.42, which leaves a gap above the body for
        // the coins.
        Func<Vector2, float> lid = open
            ? p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.3f), new Vector2(0.34f, 0.12f), 0.06f)
            : p => Sdf.Intersect(Sdf.Ellipse(p, new Vector2(0.5f, 0.5f), new Vector2(0.36f, 0.2f)), p.Y - 0.48f);
        c.Fill(p => MathF.Min(body(p), lid(p)) - 0.03f, Ink);
        // Filled before the body, which then covers everything below 0.48, so only the top of the
        // heap shows above the chest's edge.
        if (open) c.Fill(p => Sdf.Ellipse(p, new Vector2(0.5f, 0.49f), new Vector2(0.3f, 0.07f)), Rgba(1f, 0.85f, 0.3f));
        c.Fill(body, wood);
        c.Fill(lid, open ? Rgba(0.5f, 0.3f, 0.16f) : wood);
        // Intersecting with the body trims the bands to its rounded outline and keeps them off the
        // lid.
        Func<Vector2, float> bands = p => MathF.Min(
            Sdf.Intersect(MathF.Abs(p.X - 0.27f) - 0.035f, body(p)),
            Sdf.Intersect(MathF.Abs(p.X - 0.73f) - 0.035f, body(p)));
        c.Fill(bands, iron);
        if (!open)
        {
            // The lock hangs from the seam at 0.48, so it is drawn only on a closed chest. It gets
            // its own ink because it lies inside the outline already painted.
            c.Fill(p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.56f), new Vector2(0.065f, 0.08f), 0.02f) - 0.02f, Ink);
            c.Fill(p => Sdf.RoundedBox(p, new Vector2(0.5f, 0.56f), new Vector2(0.065f, 0.08f), 0.02f), iron);
        }
        return new PaintedSprite(c);
    }
}
