/*
 * Polls the tree state each frame and plays the burst only on the change from false to true, which
 * wasGrown detects.
 */
using System.Numerics;
using Grove.Engine;

namespace Grove.Game;

/// <summary>A short sparkle at the crown when the tree has finished growing.</summary>
public sealed class GrowthSparkle : Component
{
    public ParticleBurst? sparkle;
    private bool wasGrown;

    protected override void OnUpdate()
    {
        var grown = Runtime.Unique<GameManagement>()?.TreeState ?? false;
        if (grown && !wasGrown && sparkle != null)
        {
            var tree = Runtime.Unique<GameManagement>()!.currentTreeAlive;
            // Without a live tree the burst plays wherever it last stood.
            if (SceneObject.Alive(tree)) sparkle.Transform.Position = tree!.Transform.Position + new Vector3(0f, 3.6f, 0f);
            sparkle.Play();
        }
        wasGrown = grown;
    }
}
