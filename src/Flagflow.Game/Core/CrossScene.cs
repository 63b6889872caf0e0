using Flagflow.Engine;

namespace Flagflow.Game.Core;

/// <summary>The rule of the run-long singletons: the first one registers and survives scene changes; a later duplicate removes its own object.</summary>
internal static class CrossScene
{
    /// <summary>Returns false (and destroys <paramref name="self"/>'s object) when another live one already holds <paramref name="instance"/>.</summary>
    public static bool Claim<T>(ref T instance, T self) where T : Component
    {
        // Until the first one claims it the field holds null, although its type says a singleton is always there.
        if (instance is not null && !instance.IsDestroyed && instance != self)
        {
            SceneObject.Destroy(self.Object);
            return false;
        }
        instance = self;
        SceneObject.KeepAcrossScenes(self.Object);
        return true;
    }
}
