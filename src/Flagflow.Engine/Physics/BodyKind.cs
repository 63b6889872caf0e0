namespace Flagflow.Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum BodyKind
{
    /// <summary>Moved by forces, contacts and the balls; writes its pose to its transform.</summary>
    Dynamic,
    /// <summary>Follows its transform (tweens, drags) and pushes dynamic bodies it meets.</summary>
    Kinematic,
    /// <summary>Never moves by itself; a changed transform places it again.</summary>
    Static,
}
