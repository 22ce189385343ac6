/*
 * Launch splits a reward over several coins and marks them as flying; OnUpdate then ages each one,
 * moves it towards the counter and hides it on landing. The flyers list is a pool: Free hands out
 * an idle entry and makes a new image only when none is left. The running total inFlight rises at
 * launch and falls at each landing, so a reader can subtract it from the real total to show only
 * landed coins.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Coins of a paid fruit flying on the interface from the fruit to the coin counter. Each coin
/// carries its share of the reward; the counter counts it only when it lands. Coin images are
/// made once and reused.
/// </summary>
public sealed class CoinFlights : Component
{
    public Sprite? coinSprite;
    public UiElement? target;
    [Required] public Camera cam = null!;
    [ValueRange(1, 1000)] public int coinsPerBurst = 5;
    [ValueRange(0, 60, AboveMin = true)] public float flightSeconds = 0.75f;
    [ValueRange(0, 60, AboveMin = true)] public float reducedFlightSeconds = 0.35f;
    [ValueRange(0, 10)] public float stagger = 0.07f;
    public Vector2 coinSize = new(84, 84);
    public int sortOrder = 50;

    private sealed class Flyer
    {
        public UiImage Image = null!;
        public Vector2 From;
        public float Age;
        public float Delay;
        public int Value;
        public float Spread;
        public bool Flying;
    }

    private readonly List<Flyer> flyers = new();
    /// <summary>
    /// Sum of the values still in the air, kept as a long because overlapping launches could exceed
    /// an int.
    /// </summary>
    private long inFlight;

    public long InFlight => inFlight;

    public void Launch(int amount, Vector3 worldFrom)
    {
        var from = StartPoint(worldFrom);
        // Never more coins than the amount, so a reward of 3 flies as 3 coins even when a burst is
        // 5.
        var count = Math.Clamp(coinsPerBurst, 1, Math.Max(1, amount));
        var share = amount / count;
        for (var i = 0; i < count; i++)
        {
            var f = Free();
            f.From = from;
            f.Age = 0;
            f.Delay = i * stagger;
            f.Spread = (i - (count - 1) * 0.5f) * 0.12f;
            // The last coin takes the remainder so the shares add up exactly: 13 over 5 coins
            // gives 2, 2, 2, 2 and 5.
            f.Value = i == count - 1 ? amount - share * (count - 1) : share;
            f.Flying = true;
            f.Image.SceneObject.SetActive(false);
            inFlight += f.Value;
        }
    }

    private Vector2 StartPoint(Vector3 world)
    {
        var input = Input;
        if (Alive(cam))
        {
            var s = cam.WorldToScreenPoint(world);
            // A point behind the camera has no usable screen place, so the coins then start from
            // the middle of the screen.
            if (s.Z > 0) return new Vector2(s.X, s.Y);
        }
        return new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f);
    }

    private Flyer Free()
    {
        foreach (var f in flyers)
            if (!f.Flying) return f;
        var obj = Runtime.CreateObject("Coin", Transform);
        var image = new UiImage { sprite = coinSprite, anchor = Vector2.Zero, size = coinSize, sortOrder = sortOrder };
        obj.AddComponent(image);
        obj.SetActive(false);
        var flyer = new Flyer { Image = image };
        flyers.Add(flyer);
        return flyer;
    }

    protected override void OnUpdate()
    {
        if (inFlight == 0) return;
        var input = Input;
        var scale = UiLayout.Scale(input.ScreenWidth, input.ScreenHeight);
        // Read anew each frame, so coins in the air follow a counter that moves.
        var to = Alive(target) ? target!.ScreenRect.Center : new Vector2(0, input.ScreenHeight);
        var duration = GameSettings.Reduced(Runtime) ? reducedFlightSeconds : flightSeconds;
        var dt = DeltaTime;
        foreach (var f in flyers)
        {
            if (!f.Flying) continue;
            f.Age += dt;
            var t = (f.Age - f.Delay) / duration;
            // Still waiting out its stagger, so the coin stays hidden.
            if (t < 0) continue;
            if (t >= 1)
            {
                f.Flying = false;
                f.Image.SceneObject.SetActive(false);
                inFlight -= f.Value;
                continue;
            }
            f.Image.SceneObject.SetActive(true);
            // Ease in, and bow sideways a little so the coins fan out on their way.
            var e = t * t * (3 - 2 * t);
            var p = Vector2.Lerp(f.From, to, e);
            var dir = to - f.From;
            // Perpendicular to the flight, and zero at both ends because of the sine. With five
            // coins the outer ones have a spread of 0.24, so halfway they bow out by 24% of the
            // distance.
            var side = new Vector2(-dir.Y, dir.X) * (f.Spread * MathF.Sin(MathF.PI * t));
            // The path is worked out in screen pixels; dividing by the layout scale turns it into
            // interface units.
            f.Image.position = (p + side) / scale;
            var s = 1f - 0.35f * e;
            f.Image.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}
