using System.Numerics;

namespace Pipewright.Game.Water;

/// <summary>The level's cloud drift. An asset ("Configs/CloudsConfig"); its values override these.</summary>
public sealed class CloudsConfig
{
    /// <summary>Units per second.</summary>
    public float Speed = 15f;
    /// <summary>Distance from a cloud's start at which it is put back to its start.</summary>
    public float DisableDistance = 40f;
    public Vector3 MovingDirection = Vector3.UnitZ;
}
