using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Looks along its node's +Z with +X to the right of the screen and +Y up. Screen points are pixels
/// with the origin at the bottom-left.
/// </summary>
public sealed class Camera : BuiltInComponent
{
    public bool Orthographic;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float Near = 0.3f;
    public float Far = 1000f;
    public Color Background = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth;

    Vector2 Screen => new(Math.Max(1, World.Input.ScreenWidth), Math.Max(1, World.Input.ScreenHeight));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var size = Screen;
        float aspect = size.X / size.Y;
        float nx = (screenPoint.X / size.X) * 2f - 1f;
        float ny = (screenPoint.Y / size.Y) * 2f - 1f;
        var pos = Node.Position;
        var right = Node.Right;
        var up = Node.Up;
        var forward = Node.Forward;
        if (Orthographic)
        {
            var origin = pos + right * (nx * OrthographicSize * aspect) + up * (ny * OrthographicSize) + forward * Near;
            return new Ray(origin, forward);
        }
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(forward + right * (nx * tan * aspect) + up * (ny * tan));
        return new Ray(pos + dir * (Near / Vector3.Dot(dir, forward)), dir);
    }

    /// <summary>Screen pixels (x, y) of a world point, and its depth along the view (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = Screen;
        float aspect = size.X / size.Y;
        var local = Node.InverseTransformDirection(world - Node.Position);
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, local.Z);
    }

    /// <summary>The world point at <paramref name="depth"/> along the view through a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float depth)
    {
        var ray = ScreenPointToRay(screenPoint);
        float along = Vector3.Dot(ray.Direction, Node.Forward);
        var start = Orthographic ? ray.Origin - Node.Forward * Near : Node.Position;
        return Orthographic ? start + Node.Forward * depth : start + ray.Direction * (depth / along);
    }
}
