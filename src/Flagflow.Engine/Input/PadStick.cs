namespace Flagflow.Engine;

/// <summary>A stick pushed one way past the dead zone, bound like a button.</summary>
public enum PadStick
{
    None,
    LeftUp,
    LeftDown,
    LeftLeft,
    LeftRight,
    RightLeft,
    RightRight,
}
