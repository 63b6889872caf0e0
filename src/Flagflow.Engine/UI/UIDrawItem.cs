using System.Numerics;

namespace Flagflow.Engine.UI;

/// <summary>One graphic as it will be drawn: its rectangle on the canvas and its effective alpha.</summary>
public readonly record struct UIDrawItem(Graphic Graphic, Vector2 Center, Vector2 Size, float Alpha, bool BlocksPointer, bool Interactable, float RotationDegrees, bool MirrorX);
