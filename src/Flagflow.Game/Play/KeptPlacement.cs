
namespace Flagflow.Game.Play;

/// <summary>Where a restart left each piece of a level (by object name): put back when that level starts again.</summary>
public sealed record KeptPlacement(string Scene, IReadOnlyDictionary<string, (float X, float Z, float Yaw)> Pieces);
