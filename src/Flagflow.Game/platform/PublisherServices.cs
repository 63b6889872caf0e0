using Flagflow.Engine;

namespace Flagflow.Game;

/// <summary>The publisher's service start-up: one call at boot. The desktop build has no publisher back end, so it only notes the start.</summary>
public static class PublisherServices
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Publisher services started.");
    }
}
