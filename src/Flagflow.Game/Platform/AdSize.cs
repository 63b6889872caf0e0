
namespace Flagflow.Game.Platform;

/// <summary>Banner sizes the game asks for: the one that fits the screen's width.</summary>
public enum AdSize { SmartBanner }
