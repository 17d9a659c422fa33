using Pipewright.Engine;

namespace Pipewright.Game.Scenery;

/// <summary>
/// Thickens a line or outline with distance: every frame it writes "_LineSize" of
/// <see cref="renderObject"/>'s own material as the size read before the first frame plus
/// <see cref="scalingAmount"/> × distance / <see cref="maxDistance"/>, where the distance is measured
/// from this component's object (put it on the camera). Below <see cref="minDistance"/> the size stays
/// as it was; above <see cref="maxDistance"/> it goes on growing.
/// <para>
/// A <see cref="maxDistance"/> of 0 adds nothing rather than writing an infinite or undefined size, and
/// a missing object or renderer is one warning; both leave the line as it is.
/// </para>
/// </summary>
public class DistanceScaling : Component
{
    public const string LineSize = "_LineSize";

    public SceneObject? renderObject;
    public float minDistance;
    public float maxDistance;
    public float scalingAmount;
    public float initialSize;
    public float normalizedDistance;
    public float scaledAmount;
    public float scaledSize;
    public float dist;

    Renderer? _renderer;
    bool _warned;

    protected override void OnFirstFrame()
    {
        _renderer = renderObject?.GetComponent<Renderer>();
        if (_renderer == null) { Warn(renderObject == null ? "no renderObject" : $"no renderer on '{renderObject.Path}'"); return; }
        initialSize = _renderer.Material.GetFloat(LineSize);
    }

    protected override void OnFrame()
    {
        if (_renderer == null || _renderer.IsDestroyed) return;
        dist = System.Numerics.Vector3.Distance(Node.Position, _renderer.Node.Position);
        if (dist < minDistance) normalizedDistance = 0f;
        else if (maxDistance == 0f) { normalizedDistance = 0f; Warn("maxDistance is 0; the line keeps its size"); }
        else normalizedDistance = dist / maxDistance;
        scaledAmount = scalingAmount * normalizedDistance;
        scaledSize = scaledAmount + initialSize;
        _renderer.Material.SetFloat(LineSize, scaledSize);
    }

    void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        World.Log.Warning($"{this}: {what}.");
    }
}
