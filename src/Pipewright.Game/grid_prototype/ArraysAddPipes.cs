using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>The scene's registry of piece templates and of the pieces dropped and still in play.</summary>
public sealed class ArraysAddPipes : Component
{
    /// <summary>The piece templates, indexed by the button table of <see cref="ClickOnPlayerPipes"/>.</summary>
    public List<SceneObject> templatePipes = new();

    /// <summary>The piece being dragged, or the one dragged last.</summary>
    public SceneObject? grabObject;

    /// <summary>The dropped pieces still in play, shared by the whole process.</summary>
    public static readonly List<Pipe> setPipes = new();

    /// <summary>The puff shown where a piece is removed; none when unset.</summary>
    public SceneObject? puff;

    /// <summary>Seconds a puff lasts.</summary>
    public float puffLife = 0.6f;

    readonly HashSet<string> _warnings = new();

    /// <summary>Shows a puff at <paramref name="at"/>, in front of the board, where a piece was removed.</summary>
    internal void Puff(System.Numerics.Vector3 at)
    {
        if (puff == null) return;
        var copy = World.Instantiate(puff, new System.Numerics.Vector3(CellCreate.X - 0.7f, at.Y, at.Z), System.Numerics.Quaternion.Identity);
        World.Destroy(copy, puffLife);
    }

    /// <summary>Logs a warning once for the scene, however many buttons run into it.</summary>
    internal void WarnOnce(string text)
    {
        if (_warnings.Add(text)) World.Log.Warning(text);
    }

    // The list outlives scenes; a scene that starts must not inherit the destroyed pieces of the last one.
    protected override void OnCreate() => setPipes.Clear();
}
