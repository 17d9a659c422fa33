using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Samples;

/// <summary>Wiring sample: logs the name of its object, read through the physics body taken from that object.</summary>
public sealed class GetPhysicsBody : InjectedMono
{
    [Get] Body _physicsBody = null!;

    protected override void OnFirstFrame()
    {
        if (_physicsBody == null)
        {
            World.Log.Warning($"{this}: no physics body on the object.");
            return;
        }
        World.Log.Info(_physicsBody.Object.Name);
    }
}
