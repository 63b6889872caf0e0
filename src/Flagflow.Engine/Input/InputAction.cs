namespace Flagflow.Engine;

/// <summary>An action of the input table: its bindings, and whether holding it repeats like a held key.</summary>
public sealed record InputAction(string Name, IReadOnlyList<InputBinding> Bindings, bool Repeats = false);
