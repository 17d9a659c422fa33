using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// What both mesh-bending components share: every frame they hand a bend material the centre to bend
/// away from, and once when they are created, so the very first drawn frame of their scene is already
/// bent. A missing centre or material is one warning, and the material is left as it is.
/// </summary>
public abstract class MeshBending : Component
{
    public const string CenterProperty = "_Center";
    public const string PowerProperty = "_Power";

    /// <summary>The point the mesh bends away from; its local position is written.</summary>
    public Node? Center;

    /// <summary>The bend material (usually the shared asset, so every mesh drawn with it bends).</summary>
    public Material? Material;

    public float Power;

    bool _warned;

    protected override void OnCreate() => Bend(warn: false);

    protected override void OnFrame() => Bend(warn: true);

    void Bend(bool warn)
    {
        if (Center == null || Center.Object.IsDestroyed || Material == null)
        {
            if (warn && !_warned) World.Log.Warning($"{this}: no {(Material == null ? nameof(Material) : nameof(Center))}; nothing is bent.");
            _warned |= warn;
            return;
        }
        var c = Center.LocalPosition;
        Material.SetVector(CenterProperty, new Vector4(c, 0f));
        Material.SetFloat(PowerProperty, Power);
        WriteShape(Material);
    }

    /// <summary>Writes the kind's own properties.</summary>
    protected abstract void WriteShape(Material material);
}
