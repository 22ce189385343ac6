using Grove.Engine;

namespace Grove.Game;

/// <summary>
/// A volume as a slider: a track, the part filled up to the value and a knob. Dragging along the
/// track sets the value (in the settings' steps); Left/Right step it while its row has the focus.
/// </summary>
public sealed class SettingSlider : Component
{
    public string key = "";
    [Required] public UiButton track = null!;
    [Required] public UiImage fill = null!;
    [Required] public UiImage knob = null!;
    public UiText? valueLabel;

    private const int Most = 100;
    private int shownValue = int.MinValue;

    // A drag that began on the track follows the pointer past its ends, until let go.
    private bool dragging;

    protected override void OnUpdate()
    {
        var settings = Runtime.Unique<GameSettings>();
        if (!Alive(settings)) return;
        dragging = Input.PointerHeld && (dragging || track.IsHeld);
        if (dragging) settings!.Set(key, ValueAt(Input.PointerPosition.X));
        Refresh(settings!.Get(key));
    }

    // The pointer's place along the track, to the nearest step.
    private int ValueAt(float x)
    {
        var rect = track.ScreenRect;
        var along = rect.Width > 0 ? Math.Clamp((x - rect.X) / rect.Width, 0f, 1f) : 0f;
        var step = GameSettings.VolumeStep;
        return (int)MathF.Round(along * Most / step) * step;
    }

    private void Refresh(int value)
    {
        if (value == shownValue) return;
        shownValue = value;
        var width = track.size.X;
        var part = Math.Clamp(value / (float)Most, 0f, 1f);
        fill.size = new System.Numerics.Vector2(width * part, fill.size.Y);
        knob.position = new System.Numerics.Vector2(width * part, knob.position.Y);
        if (Alive(valueLabel)) valueLabel!.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
