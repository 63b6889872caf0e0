/*
 * Selects which clock delta, DeltaTime or UnscaledDeltaTime, advances an Animator's elapsed time.
 */
namespace Flagflow.Engine.Animation;

public enum AnimatorUpdateMode { GameTime, UnscaledTime }
