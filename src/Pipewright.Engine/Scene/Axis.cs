using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A local axis for quarter turns.</summary>
public enum Axis { X, Y, Z }
