using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Small shared steps of the skirmish's pieces.</summary>
internal static class Skirmish
{
    /// <summary>Whether a remembered object is still there: a destroyed one counts as missing everywhere.</summary>
    public static bool Exists(SceneObject? o) => o is { IsDestroyed: false };

    public static bool Exists(Node? n) => n is { Object.IsDestroyed: false };

    public static bool Exists(Component? c) => c is { IsDestroyed: false };

    /// <summary>
    /// A copy of an effect template at <paramref name="position"/>, its up axis along <paramref name="up"/>,
    /// following <paramref name="parent"/> while that exists, back in the pool after <paramref name="life"/> seconds.
    /// Nothing without a template.
    /// </summary>
    public static void Effect(World world, SceneObject? template, Vector3 position, Vector3 up, float life, SceneObject? parent = null)
    {
        if (template == null) return;
        var copy = SkirmishPool.Spawn(world, template, position, Rotations.FromTo(Vector3.UnitY, up));
        // It follows its object rather than becoming its child: a new parent would change the hierarchy,
        // which every look-up cache rebuilds after.
        if (Exists(parent) && copy.GetComponent<PooledCopy>() is { } pooled) pooled.Follow(parent!.Node);
        SkirmishPool.Release(copy, life);
    }

    /// <summary>Plays the first <paramref name="count"/> effects of a list (all when count is negative).</summary>
    public static void Play(ParticleEffect?[]? effects, int count = -1)
    {
        if (effects == null) return;
        int n = count < 0 ? effects.Length : Math.Min(count, effects.Length);
        for (int i = 0; i < n; i++) if (Exists(effects[i])) effects[i]!.Play();
    }

    public static void Stop(ParticleEffect?[]? effects, int count)
    {
        if (effects == null) return;
        int n = Math.Min(count, effects.Length);
        for (int i = 0; i < n; i++) if (Exists(effects[i])) effects[i]!.Stop();
    }

    /// <summary>Turns <paramref name="node"/> to face <paramref name="point"/> taken at the node's own height.</summary>
    public static void LookFlat(Node node, Vector3 point) => node.LookAlong((point - node.Position).WithY(0f));

    /// <summary>How close to a waypoint counts as reached.</summary>
    public const float WaypointReach = 0.5f;

    /// <summary>
    /// One frame along a route: move towards waypoint <paramref name="index"/> by at most
    /// <paramref name="step"/>, face it when <paramref name="look"/>, and go on to the next once closer than
    /// <see cref="WaypointReach"/>; a waypoint that is gone is skipped. False once past the last waypoint.
    /// </summary>
    public static bool FollowRoute(Node node, Node?[]? route, ref int index, float step, bool look)
    {
        if (route == null || index >= route.Length) return false;
        var wp = route[index];
        if (!Exists(wp)) { index++; return true; }
        node.Position = Vectors.MoveTowards(node.Position, wp!.Position, step);
        if (look) LookFlat(node, wp.Position);
        if (Vector3.Distance(node.Position, wp.Position) < WaypointReach) index++;
        return true;
    }

    /// <summary>
    /// A positive number of seconds: <paramref name="value"/> when it is one, else <paramref name="fallback"/>
    /// with one warning naming the component and the field.
    /// </summary>
    public static float PositiveSeconds(Component c, string field, float value, float fallback)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        c.World.Log.Warning($"{c}: {field} is {value}; it must be above 0, so {fallback} s is used");
        return fallback;
    }
}
