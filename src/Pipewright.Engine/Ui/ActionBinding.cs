using System.Reflection;

namespace Pipewright.Engine;

/// <summary>One bound call: a method of a component kind on a target object.</summary>
public sealed class ActionBinding
{
    public SceneObject? Target;
    public string Component = "";
    public string Method = "";
}
