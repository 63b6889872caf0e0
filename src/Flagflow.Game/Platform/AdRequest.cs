
namespace Flagflow.Game.Platform;

/// <summary>What a load asks the network for. The game never targets: every request is empty.</summary>
public sealed class AdRequest
{
}
