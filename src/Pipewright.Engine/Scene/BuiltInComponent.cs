namespace Pipewright.Engine;

/// <summary>Base of the engine's own component kinds; the wiring container never collects these.</summary>
public abstract class BuiltInComponent : Component
{
    public sealed override bool IsBuiltIn => true;
}
