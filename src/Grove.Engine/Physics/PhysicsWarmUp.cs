using System.Numerics;

namespace Grove.Engine;

/// <summary>
/// Drops a few bodies onto the ground in a scratch runtime on a worker, once per process, so that the
/// collision code is compiled before the game's first contact (a thrown seed landing) rather than on
/// that frame, where compiling it cost tens of milliseconds.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int started;

    public static void StartOnce()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        _ = Task.Run(Run);
    }

    private static void Run()
    {
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { Log = Log.Null, Store = new MemoryStore(), Seed = 1 });
            var ground = runtime.CreateObject("ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
            var rock = runtime.CreateObject("rock");
            rock.Transform.Position = new Vector3(3f, 0.5f, 0f);
            rock.AddComponent<SphereCollider>();
            Drop(runtime, new Vector3(0f, 2f, 0f), sphere: true, continuous: true);
            Drop(runtime, new Vector3(0.5f, 3f, 0.2f), sphere: false, continuous: false);
            Drop(runtime, new Vector3(3.1f, 2f, 0f), sphere: true, continuous: false);
            for (var i = 0; i < 90; i++)
            {
                runtime.Step(1f / 60f);
                runtime.Physics.Raycast(new Vector3(0f, 5f, -5f), new Vector3(0f, -1f, 1f), out _);
            }
        }
        catch (Exception)
        {
            // Only a head start: the game compiles what it needs when it needs it either way.
        }
    }

    private static void Drop(Runtime runtime, Vector3 at, bool sphere, bool continuous)
    {
        var body = runtime.CreateObject("body");
        body.Transform.SetPositionAndRotation(at, Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        if (sphere) body.AddComponent<SphereCollider>().radius = 0.2f;
        else body.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        body.AddComponent<Rigidbody>().continuousCollision = continuous;
    }
}
