namespace Flagflow.Engine.Physics;

/// <summary>How a body moves: by forces, by being placed each step, or not at all.</summary>
public enum BodyKind
{
    Dynamic,
    Kinematic,
    Static,
}
