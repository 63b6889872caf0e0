using Flagflow.Engine;
using Flagflow.Engine.Physics;

namespace Flagflow.Game.Play;

/// <summary>The device's sensing volumes: every box collider on this object and its active children becomes a trigger.</summary>
public sealed class DeviceTriggers : Component
{
    protected override void OnStart()
    {
        foreach (var box in Object.GetComponentsInChildren<BoxCollider>()) box.IsTrigger = true;
    }
}
