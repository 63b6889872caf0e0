using Flagflow.Engine;

namespace Flagflow.Game.Platform;

/// <summary>
/// The publisher's service start-up: one call at boot, once per run. The desktop build has no publisher back
/// end, so it only notes the start. The note lives on the runtime, so every new run starts it again.
/// </summary>
public sealed class PublisherServices
{
    public bool IsInitialized { get; private set; }

    public static PublisherServices Of(Runtime rt) => rt.GetSystem(() => new PublisherServices());

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Publisher services started.");
    }
}
