using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>A fruit on a branch: grows in, shows its level look, turns to the finger while held, falls and pays out.</summary>
public sealed class LeafAttributes : Component
{
    private const float CoinBurstLifetime = 2f;
    private const float RimProbeDepth = 30f;
    private const int RimProbeSteps = 12;
    private bool paid;
    private const float RewardDelay = 2f;
    private const float FacingSpeed = 10f;
    private const int MaxCoinChimes = 10;
    private const float CoinChimeGap = 0.05f;
    private static readonly Vector3 FallTorque = new(10, 10, 10);
    private static readonly Vector3 FallForce = new(0, -500, 0);
    private const float FallenSpinDamping = 4f;

    public int rightLeft;
    [Required] public SceneObject leafMeshHolder = null!;
    public float leafScale;
    [Content] private bool fulfilled = false;
    public float dummyScale;
    public int indexHex;
    public SceneObject? facingTarget;
    public bool faceToTarget;
    public Quaternion targetRot = Quaternion.Identity;
    public Quaternion myRot = Quaternion.Identity;
    public SceneObject? leafParent;
    [Required] public SceneObject orange = null!;
    public bool FallenState;
    [Required] public Template CoinParticle = null!;

    // Held for the designer; nothing reads them.
    public Material? leafMat;
    public Material? leafMatHighlighted;

    public SceneObject[] levelFruit = [];
    public SceneObject[] levelFruitHighlights = [];
    public bool Used;
    [Required] public SceneObject HitBox = null!;

    public bool Fulfilled => fulfilled;

    private int CurrentLevel => Runtime.Unique<GameManagement>()!.FruitLookIndex;

    private Transform Holder => leafMeshHolder.Transform;

    // A copy is drawn in the frame that creates it, before its set-up: it must not show at the template's size.
    protected override void OnCreate()
    {
        if (leafMeshHolder != null) Holder.LocalScale = new Vector3(dummyScale);
    }

    protected override void OnStart()
    {
        Holder.LocalRotation = MathX.AngleAxis(rightLeft == 1 ? 90f : -90f, Vector3.UnitZ);
        Holder.LocalScale = Vector3.Zero;
        ShowLevelLook(CurrentLevel);
        DressInShopLook();
        targetRot = Quaternion.Identity;
        myRot = Holder.LocalRotation;
    }

    protected override void OnUpdate()
    {
        Grow();
        if (!FallenState) Face();
        else if (!paid && IsScheduled(nameof(PlayCoinParticle)) && PastTheRim()) PlayCoinParticle();
    }

    // A fruit that bounced past the island's rim would sink into the sea before its reward: it pays
    // the moment nothing of the island is under it.
    private bool IsPartOfMe(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }

    private bool PastTheRim()
    {
        var from = orange.Transform.Position + Vector3.UnitY;
        var mask = ~((1 << orange.Layer) | (1 << HitBox.Layer));
        for (var i = 0; i < RimProbeSteps; i++)
        {
            if (!Runtime.Physics.Raycast(from, -Vector3.UnitY, out var hit, RimProbeDepth, mask)) return true;
            if (!IsPartOfMe(hit.Collider.SceneObject.Transform)) return false;
            // Its own body: look on below it.
            from = hit.Point - Vector3.UnitY * 0.05f;
        }
        return false;
    }

    /// <summary>Wears the fruit look in use, or the level's own skin when none is.</summary>
    public void DressInShopLook()
    {
        if (CurrentLevel >= 0 && CurrentLevel < levelFruit.Length) Runtime.Unique<Shop>()?.DressFruit(levelFruit[CurrentLevel]);
    }

    private void ShowLevelLook(int level)
    {
        for (var i = 0; i < levelFruit.Length; i++)
        {
            levelFruit[i].SetActive(false);
            if (i == level) levelFruit[i].SetActive(true);
        }
    }

    private void Grow()
    {
        if (dummyScale < leafScale && !fulfilled) dummyScale += DeltaTime;
        else
        {
            fulfilled = true;
            dummyScale = leafScale;
        }
        Holder.LocalScale = new Vector3(dummyScale);
    }

    private void Face()
    {
        targetRot = faceToTarget && SceneObject.Alive(facingTarget) ? FacingRotation(facingTarget!) : myRot;
        Holder.LocalRotation = MathX.Nlerp(Holder.LocalRotation, targetRot, FacingSpeed * DeltaTime);
        if (Input.PointerHeld) return;
        faceToTarget = false;
        levelFruitHighlights[CurrentLevel].SetActive(false);
    }

    // The turn about z that brings the fruit's up onto the direction of the target, seen in the world's xy plane.
    private Quaternion FacingRotation(SceneObject target)
    {
        var t = Transform;
        var angle = MathX.SignedAngle(t.Up, target.Transform.Position - t.Position, Vector3.UnitZ);
        return MathX.AngleAxis(angle, Vector3.UnitZ);
    }

    public void GetFacingTarget(SceneObject t)
    {
        faceToTarget = true;
        facingTarget = t;
        levelFruitHighlights[CurrentLevel].SetActive(true);
    }

    public void GetMyLocalRot() => myRot = Holder.LocalRotation;

    public void FallDown()
    {
        FallenState = true;
        var body = SceneObject.GetComponent<Rigidbody>() ?? AddBody();
        body.Impact -= Landed;
        body.Impact += Landed;
        Transform.SetParent(Runtime.Unique<RaycastingSystem>()!.Transform, true);
        body.AddTorque(FallTorque, ForceMode.Force);
        body.AddForce(FallForce, ForceMode.Force);
        if (!Used)
        {
            Schedule(nameof(PlayCoinParticle), RewardDelay);
            Used = true;
            Runtime.Unique<GameManagement>()!.CountAFruitTornFromTree();
        }
        levelFruitHighlights[CurrentLevel].SetActive(false);
        HitBox.SetActive(false);
    }

    // A body takes only the colliders of its own object as shapes, and its mass sits at its object's
    // origin: the root moves onto the ball's centre (its children moving back, so nothing is seen to
    // move) and takes the ball's sphere, so the fruit turns about its ball instead of its stem.
    private Rigidbody AddBody()
    {
        var sphere = orange.GetComponent<SphereCollider>();
        if (sphere != null)
        {
            var root = Transform;
            var bodyScale = MaxAxis(orange.Transform.LossyScale) / MathF.Max(MaxAxis(root.LossyScale), 1e-6f);
            MoveOriginTo(orange.Transform.TransformPoint(sphere.center));
            SceneObject.AddComponent(new SphereCollider { radius = sphere.radius * bodyScale });
            // Off at once: destruction waits for the end of the frame, and a physics step may come first.
            sphere.Enabled = false;
            Destroy(sphere);
        }
        // The push sends the ball down at 10 units a second and more, a quarter of its size per physics
        // step: contacts must be found before the ball is inside the island, not after. A ball rolls on
        // for ever without rolling resistance and, in the two seconds before it pays, can leave the
        // island; damping its spin lets friction bring it to rest where it landed.
        return (Rigidbody)SceneObject.AddComponent(new Rigidbody { continuousCollision = true, angularDamping = FallenSpinDamping });
    }

    private void MoveOriginTo(Vector3 world)
    {
        var root = Transform;
        var shift = root.InverseTransformPoint(world);
        root.Position = world;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            child.LocalPosition -= shift;
        }
    }

    private static float MaxAxis(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Louder the harder it lands; a roll or a small bounce is barely heard.
    private void Landed(float speedChange) =>
        Runtime.Audio.PlayAt("thud", Transform.Position, Math.Clamp(speedChange / 10f, 0.1f, 1f));

    // One chime for each coin of the burst, each a step up the ladder.
    private void ChimeCoins(int count)
    {
        var at = orange.Transform.Position;
        for (var i = 0; i < count; i++) Runtime.Audio.PlayAt("coin", at, 1f, Audio.LadderPitch(i), i * CoinChimeGap);
    }

    public void PlayCoinParticle()
    {
        if (paid) return;
        paid = true;
        var burst = Instantiate(CoinParticle, orange.Transform.Position + Vector3.UnitY, Quaternion.Identity);
        var coins = burst.GetComponent<ParticleBurst>();
        coins?.Play();
        ChimeCoins(Math.Min(coins?.count ?? 1, MaxCoinChimes));
        Destroy(burst, CoinBurstLifetime);
        SceneObject.SetActive(false);
        var game = Runtime.Unique<GameManagement>()!;
        if (!game.TreeState) return;
        game.payoutFrom = orange.Transform.Position;
        game.IncreaseCoins();
        game.CountAFruitRemoved();
    }
}
