using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The player's tank. Every physics step, in this order: fire a shell from the next muzzle when "Fire1"
/// was released, drive by the "Vertical" axis, turn by the "Horizontal" axis (both through its body), and
/// aim the turret at the point of the ground under the pointer. When its hit points run out its meshes
/// are hidden and a destruction effect plays once; it can still be driven.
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
    }

    protected override void OnFixedStep()
    {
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
        var copy = World.Instantiate(bullet, muzzle!.Position, rotation);
        if (copy.GetComponent<BulletTank>() is { } shell) shell.ShootElement = muzzle;
        copy.GetComponent<Body>()?.AddImpulse(copy.Node.Forward * ShellImpulse);
        World.Destroy(copy, ShellLife);
    }

    public void Move()
    {
        if (TankEngine == null) return;
        float v = World.Input.GetAxis("Vertical");
        TankEngine.MovePosition(Node.Position + Node.Forward * (v * MoveSpeed * World.Time.FixedDelta));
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
        if (Towerbug != null) Skirmish.Effect(World, DestroyParticle, Towerbug.Node.Position, impactNormal_2, 3f);
        Check = true;
    }
}
