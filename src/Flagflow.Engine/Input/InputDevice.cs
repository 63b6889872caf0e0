namespace Flagflow.Engine;

/// <summary>What the player used last: on-screen prompts follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Pad,
}
