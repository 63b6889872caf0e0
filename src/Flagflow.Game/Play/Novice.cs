using Flagflow.Engine;

namespace Flagflow.Game.Play;

/// <summary>The beginner's hint: gone as soon as the player picks up a device.</summary>
public sealed class Novice : Component
{
    protected override void OnUpdate()
    {
        if (GameControler.instance is { isDragging: true }) SceneObject.Destroy(Object);
    }
}
