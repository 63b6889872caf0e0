namespace Flagflow.Engine;

/// <summary>One way to trigger an action: a key by its name, a pad button or a stick direction.</summary>
public readonly record struct InputBinding(string? Key = null, PadButton? Button = null, PadStick Stick = PadStick.None)
{
    public static InputBinding OfKey(string key) => new(Key: key);
    public static InputBinding OfButton(PadButton button) => new(Button: button);
    public static InputBinding OfStick(PadStick stick) => new(Stick: stick);
}
