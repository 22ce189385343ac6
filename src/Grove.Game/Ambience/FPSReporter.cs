using System.Globalization;
using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// Shows the frame rate, refreshed at most ten times a second, and the lowest rate of about the last
/// second, on the interface text of its own object. Shown again after being hidden, it measures
/// only the frames it sees: its first frame back is timed alone and taken as rate and minimum.
/// </summary>
public sealed class FPSReporter : Component
{
    private const float MinimumWindow = 1.0f;
    private const float RefreshInterval = 0.1f;

    private UiText? fpsText;
    private float lastFrameTime;
    private float thisFrameTime;
    private int fps0;
    private int fpsDisp;
    private int lowest;
    private float lowestFrameOccurTime;
    private float lastDispTime;

    // Set when shown again: the time since the last frame it saw was not one frame.
    private bool resumed;

    // The text is rebuilt only when a number on it changes, so a steady rate costs no allocation.
    private int textShown = -1;
    private int textLowest = -1;

    protected override void OnStart() => fpsText = GetComponent<UiText>();

    protected override void OnEnable() => resumed = true;

    protected override void OnUpdate()
    {
        // Real time: a paused or slowed game still shows how fast frames really come.
        var now = (float)Time.RealNow;
        thisFrameTime = now;
        var elapsed = resumed ? Time.RealDeltaTime : now - lastFrameTime;
        // A frame that took no time has no rate; keep the last one rather than show infinity.
        if (elapsed > 0f) fps0 = (int)MathF.Round(1f / elapsed, MidpointRounding.ToEven);

        if (resumed || fps0 < lowest || now > lowestFrameOccurTime + MinimumWindow)
        {
            lowest = fps0;
            lowestFrameOccurTime = now;
        }

        int shown;
        if (resumed || now > lastDispTime + RefreshInterval)
        {
            fpsDisp = fps0;
            lastDispTime = now;
            shown = fps0;
        }
        else shown = fpsDisp;

        SetText(shown, lowest);
        lastFrameTime = thisFrameTime;
        resumed = false;
    }

    private void SetText(int shown, int min)
    {
        if (shown == textShown && min == textLowest) return;
        textShown = shown;
        textLowest = min;
        fpsText!.text = string.Create(CultureInfo.InvariantCulture, $"FPS: {shown}\nMin: {min}");
    }
}
