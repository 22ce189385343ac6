using Grove.Engine;

namespace Grove.Game;

/// <summary>Turns an interface image slowly about its centre (the glow behind the board).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 20f;
    private UiImage? image;

    protected override void OnStart() => image = GetComponent<UiImage>();

    protected override void OnUpdate()
    {
        if (image != null) image.rotation = (image.rotation + degreesPerSecond * DeltaTime) % 360f;
    }
}
