namespace Flagflow.Engine;

/// <summary>Buttons of a standard pad, by their place (A is the lower face button, B the right one).</summary>
public enum PadButton
{
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Select,
}
