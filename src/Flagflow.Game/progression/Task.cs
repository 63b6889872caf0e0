using Flagflow.Engine;

namespace Flagflow.Game;

/// <summary>
/// The daily task board. It is not built yet: no scene creates it, so <see cref="instance"/> stays null and
/// every caller skips its events. The operations are here so callers name them as the board will.
/// </summary>
public sealed class Task : Component
{
    public static Task? instance;

    public void UpdateTaskGrid() => throw NotBuilt();
    public void MoneyEvent(int count) => throw NotBuilt();
    public void FlagEvent() => throw NotBuilt();
    public void WinEvent() => throw NotBuilt();
    public void FailEvent() => throw NotBuilt();
    public void GameEvent() => throw NotBuilt();

    private static NotSupportedException NotBuilt() => new("The daily task board is not part of this build yet.");
}
