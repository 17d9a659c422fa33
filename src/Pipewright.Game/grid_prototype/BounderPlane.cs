using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>A boundary block: any piece that touches it, fixed or loose, is removed (in a puff, when the scene has one).</summary>
public sealed class BounderPlane : Component
{
    protected override void OnContactBegin(Contact contact)
    {
        var body = Pipe.BodyObject(contact.Other);
        if (body.IsDestroyed || body.GetComponent<Pipe>() is not { } pipe) return;
        World.FindFirst<ArraysAddPipes>()?.Puff(body.Node.Position);
        World.Destroy(body);
        ArraysAddPipes.setPipes.Remove(pipe);
    }
}
