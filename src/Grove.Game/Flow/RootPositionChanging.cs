using Grove.Engine;

namespace Grove.Game;

/// <summary>Glides the stage through its positions, one per level; on arrival the scene is reset for the next seed.</summary>
[Unique]
public sealed class RootPositionChanging : Component
{
    [Required] public Transform[] positions = [];
    public int positionIndex;
    public bool GotDestination;

    /// <summary>How long before the arrival the veil between levels starts to rise.</summary>
    public const float FadeLead = 0.2f;

    private const float GlideRate = 5f;
    private const float ArriveWithin = 0.05f;
    private bool fadeStarted;

    protected override void OnCreate()
    {
        positionIndex = Store.GetInt("positionIndex");
        // Content with fewer positions than the save remembers: start over at the first.
        if (positionIndex < 0 || positionIndex >= positions.Length)
        {
            Log.Warn($"Stored positionIndex {positionIndex} is outside the {positions.Length} stage positions; starting at position 0");
            positionIndex = 0;
        }
        Transform.Position = positions[positionIndex].Position;
    }

    protected override void OnUpdate()
    {
        if (GotDestination) return;
        var target = positions[positionIndex].Position;
        var p = Transform.Position;
        // Reduced motion: no glide, the stage is there at once.
        var reduced = GameSettings.Reduced(Runtime);
        p += (target - p) * (reduced ? 1f : MathF.Min(1f, GlideRate * DeltaTime));
        Transform.Position = p;
        var distance = System.Numerics.Vector3.Distance(p, target);
        // The old tree goes and the new seed comes at the arrival: the veil peaks just then.
        var secondsLeft = reduced || distance < ArriveWithin ? 0f : MathF.Log(distance / ArriveWithin) / GlideRate;
        if (!fadeStarted && secondsLeft <= FadeLead)
        {
            fadeStarted = true;
            Runtime.Ui.Fade.CutLevel(secondsLeft);
        }
        if (distance >= ArriveWithin) return;
        GotDestination = true;
        fadeStarted = false;
        Transform.Position = target;
        Runtime.Unique<GameManagement>()!.ResetScene();
    }

    /// <summary>Starts the glide to the next position; the level's completion has already stored it.</summary>
    public void UpdatePositionPivot()
    {
        positionIndex = NextPositionIndex();
        GotDestination = false;
        Runtime.Audio.Play("glide");
    }

    public int NextPositionIndex() => positionIndex < positions.Length - 1 ? positionIndex + 1 : 0;
}
