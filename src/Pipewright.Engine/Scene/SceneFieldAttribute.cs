namespace Pipewright.Engine;

/// <summary>
/// Marks a non-public field that scene documents may set and that <see cref="World.Instantiate(SceneObject, System.Numerics.Vector3?, System.Numerics.Quaternion?, SceneObject?)"/>
/// carries over into a copy. Public fields are scene fields without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
