
namespace Flagflow.Desktop;

/// <summary>
/// Finds the clicks the window library's button state never showed. The library looks at the button once a
/// frame, so a press and release that both arrive between two looks (a touchpad's tap-to-click, a quick click)
/// leave it up on both; the system's own account of presses below it (<see cref="IRawPresses"/>) still has them. Each queued
/// press is matched with a press the state did show, within a frame either way, since the two hear of a press
/// at slightly different moments; a queued press still unmatched a whole frame later was a short click.
/// </summary>
public sealed class ShortClicks
{
    private int _unmatchedPresses;
    private int _unmatchedEdges;

    /// <param name="queuedPresses">Presses of the left button read from the queue this frame.</param>
    /// <param name="statePressed">Whether the library's state shows the button gone down this frame.</param>
    /// <returns>The short clicks to give the game this frame.</returns>
    public int Frame(int queuedPresses, bool statePressed)
    {
        int presses = Math.Max(0, queuedPresses), edge = statePressed ? 1 : 0;
        // A press the state showed last frame that the queue brings only now.
        int late = Math.Min(presses, _unmatchedEdges);
        presses -= late;
        // This frame's press in the state answers last frame's queued press first, then this frame's.
        int older = _unmatchedPresses;
        if (edge > 0 && older > 0) { older--; edge = 0; }
        if (edge > 0 && presses > 0) { presses--; edge = 0; }
        _unmatchedPresses = presses;
        _unmatchedEdges = edge;
        return older;
    }
}
