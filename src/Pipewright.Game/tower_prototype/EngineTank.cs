using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The player's tank. Every physics step, in this order: fire a shell from the next muzzle when "Fire1"
/// was released, drive by the "Vertical" axis, turn by the "Horizontal" axis (both through its body), and
/// aim the turret at the point of the ground under the pointer. When its hit points run out its meshes
/// are hidden, its <see cref="WreckModel"/> shows and a destruction effect plays once; a wrecked tank
/// neither drives, turns, aims nor fires.
/// <para>
/// The tank is solid: it cannot drive through the skirmish's towers, castles and buildings (the
/// colliders of objects tagged "Castle" or "Building", taken as their ground footprints) nor leave
/// <see cref="BoundsMin"/>..<see cref="BoundsMax"/> on the ground. A move that would is cut to the part of it
/// along one axis that stays clear, so the tank slides along a wall instead of sticking to it.
/// </para>
/// </summary>
public sealed class EngineTank : Component
{
    public float MoveSpeed = 2.0f;
    public float RotateSpeed = 60.0f;
    public Body? TankEngine;
    public SceneObject? Tower;
    public Node?[] shootElement = [];
    public SceneObject? bullet;
    public ParticleEffect?[] ShootFX = [];
    public SceneObject? DestroyParticle;
    public SceneObject? Towerbug;
    public TowerHP? TowerHp;
    public Camera? cam;
    public Vector3 impactNormal_2 = Vector3.UnitY;
    public SceneObject?[] Meshes = [];
    public bool Check;
    public int n;

    /// <summary>What the tank looks like once destroyed; shown in place of <see cref="Meshes"/>.</summary>
    public SceneObject? WreckModel;

    /// <summary>The corners of the ground the tank keeps to (world x and z).</summary>
    public Vector2 BoundsMin = new(-28f, -32f);
    public Vector2 BoundsMax = new(28f, 28f);

    /// <summary>Half the tank's width on the ground: how close it comes to a wall.</summary>
    public float Radius = 0.9f;

    readonly List<Collider> _walls = new();

    /// <summary>Whether the tank has been destroyed (and stopped).</summary>
    public bool IsWrecked => Check || TowerHp is { CastleHp: <= 0 };

    /// <summary>Speed given to a fired shell, as an impulse on its body.</summary>
    const float ShellImpulse = 20f;

    /// <summary>Seconds a fired shell lives when it meets nothing.</summary>
    const float ShellLife = 5f;

    protected override void OnFirstFrame()
    {
        n = 0;
        Check = false;
        TankEngine = GetComponent<Body>();
        TowerHp = Towerbug?.GetComponent<TowerHP>();
        WreckModel?.SetActive(false);
        foreach (var c in World.FindAll<Collider>())
            if (!c.IsTrigger && (c.Object.Tag == TowerTags.Castle || c.Object.Tag == TowerTags.Building)) _walls.Add(c);
    }

    protected override void OnFixedStep()
    {
        if (IsWrecked) return;
        Fire();
        Move();
        Rotates();
        RotatesTower();
    }

    public void Fire()
    {
        if (!World.Input.GetButtonUp("Fire1")) return;
        Skirmish.Play(ShootFX);
        if (bullet == null || shootElement == null || shootElement.Length == 0) return;
        if (n < 0 || n >= shootElement.Length) n = 0;
        var muzzle = shootElement[n];
        n = (n + 1) % shootElement.Length;
        if (!Skirmish.Exists(muzzle)) return;
        var rotation = Skirmish.Exists(Tower) ? Tower!.Node.Rotation : Node.Rotation;
        var copy = SkirmishPool.Spawn(World, bullet, muzzle!.Position, rotation);
        if (copy.GetComponent<BulletTank>() is { } shell) shell.ShootElement = muzzle;
        if (copy.GetComponent<Body>() is { } body)
        {
            body.Velocity = Vector3.Zero; // a reused shell still has its last flight's speed
            body.AddImpulse(copy.Node.Forward * ShellImpulse);
        }
        SkirmishPool.Release(copy, ShellLife);
    }

    public void Move()
    {
        if (TankEngine == null) return;
        float v = World.Input.GetAxis("Vertical");
        if (v == 0f) return;
        var from = Node.Position;
        var to = from + Node.Forward * (v * MoveSpeed * World.Time.FixedDelta);
        to.Y = from.Y;
        if (!Clear(to))
        {
            // Slide: keep whichever single axis of the move stays clear.
            var alongX = new Vector3(to.X, from.Y, from.Z);
            var alongZ = new Vector3(from.X, from.Y, to.Z);
            if (Clear(alongX)) to = alongX;
            else if (Clear(alongZ)) to = alongZ;
            else return;
        }
        TankEngine.MovePosition(to);
    }

    /// <summary>Whether the tank could stand at <paramref name="p"/>: on the ground and clear of every wall still standing.</summary>
    public bool Clear(Vector3 p)
    {
        if (p.X - Radius < BoundsMin.X || p.X + Radius > BoundsMax.X || p.Z - Radius < BoundsMin.Y || p.Z + Radius > BoundsMax.Y) return false;
        foreach (var wall in _walls)
        {
            if (wall.IsDestroyed || !wall.IsQueryable) continue;
            var b = wall.WorldBounds;
            if (p.X + Radius > b.Min.X && p.X - Radius < b.Max.X && p.Z + Radius > b.Min.Z && p.Z - Radius < b.Max.Z) return false;
        }
        return true;
    }

    public void Rotates()
    {
        if (TankEngine == null) return;
        float h = World.Input.GetAxis("Horizontal");
        TankEngine.MoveRotation(Node.Rotation * Rotations.AngleAxis(h * RotateSpeed * World.Time.FixedDelta, Vector3.UnitY));
    }

    public void RotatesTower()
    {
        if (!Skirmish.Exists(cam) || !Skirmish.Exists(Tower)) return;
        var ray = cam!.ScreenPointToRay(World.Input.PointerPosition);
        var ground = new InfinitePlane(Vector3.UnitY, Vector3.Zero);
        if (!ground.Raycast(ray, out float distance)) return;
        var d = ray.GetPoint(distance) - Node.Position;
        Tower!.Node.Rotation = Rotations.Euler(0f, MathF.Atan2(d.X, d.Z) * 57.29578f, 0f);
    }

    protected override void OnFrame()
    {
        if (TowerHp == null || TowerHp.CastleHp > 0 || Check) return;
        if (Meshes != null)
            foreach (var m in Meshes) if (Skirmish.Exists(m)) m!.SetActive(false);
        if (Skirmish.Exists(WreckModel)) WreckModel!.SetActive(true);
        if (Towerbug != null) Skirmish.Effect(World, DestroyParticle, Towerbug.Node.Position, impactNormal_2, 3f);
        Check = true;
    }
}
