namespace Flagflow.Engine;

/// <summary>Where a component stands in its life; it only ever moves forward.</summary>
public enum ComponentPhase
{
    /// <summary>Added, but its object has not been active yet: no hook has run.</summary>
    New,
    /// <summary>Its creation hook has run; its start hook waits for its first active frame.</summary>
    Created,
    /// <summary>Its start hook has run: it gets updates while active and enabled.</summary>
    Started,
    /// <summary>Gone: no hook runs again.</summary>
    Destroyed,
}
