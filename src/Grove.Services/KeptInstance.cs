using Grove.Engine;

namespace com.quorvane.SDK;

/// <summary>The wrappers' one-per-run rule: the first is kept across scene loads, and a copy made by a later load removes its own object.</summary>
static class KeptInstance
{
    /// <summary>Makes <paramref name="self"/> the instance, or, when one lives already, removes the copy's object.</summary>
    public static void Claim<T>(ref T? instance, T self) where T : Component
    {
        // An instance of another runtime (a second run in the same process) is not this run's.
        if (Component.Alive(instance) && instance!.Runtime == self.Runtime)
        {
            self.Destroy(self.SceneObject);
            return;
        }

        instance = self;
        self.KeepAcrossLoads();
    }

    /// <summary>Forgets the instance when it is the one going.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (instance == self) instance = null;
    }
}
