using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A polyline drawn as a thick strip whose width goes from <see cref="StartWidth"/> to <see cref="EndWidth"/>.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points = new();
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color Color = Color.White;

    /// <summary>When false the points are in the object's local space.</summary>
    public bool UseWorldSpace;

    public int PositionCount => Points.Count;

    public void SetPosition(int index, Vector3 point)
    {
        while (Points.Count <= index) Points.Add(Vector3.Zero);
        Points[index] = point;
    }

    public Vector3 GetPosition(int index) => Points[index];

    public void SetPositions(IEnumerable<Vector3> points) { Points.Clear(); Points.AddRange(points); }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) => UseWorldSpace ? Points[index] : Node.TransformPoint(Points[index]);
}
