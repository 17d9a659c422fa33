using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

/// <summary>Small skirmish pieces built in code: a world stepped at exactly one physics step a frame.</summary>
internal sealed class Skirmishes
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Scene Scene => World.Scene;

    public Skirmishes(float frameTime = 0.02f)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        World.Scenes.AddToBuild(new CodeScene("skirmish", _ => { }));
        Assert.True(World.LoadSceneNow(0));
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    public SceneObject Object(string name, Vector3 position, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = parent == null ? Scene.CreateObject(name) : Scene.CreateObject(name, parent);
        o.Tag = tag;
        o.Node.Position = position;
        return o;
    }

    public static BoxCollider AddBox(SceneObject o, float size = 1f, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider AddSensor(SceneObject o, float radius)
    {
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = true;
        return s;
    }

    public static Body AddBody(SceneObject o, bool kinematic = true)
    {
        var b = o.AddComponent<Body>();
        b.UseGravity = false;
        b.IsKinematic = kinematic;
        return b;
    }

    /// <summary>A moving attacker's body: tagged "enemyBug", with hit points, a solid box and a kinematic body.</summary>
    public SceneObject Attacker(string name, Vector3 position, int hp = 30)
    {
        var o = Object(name, position, TowerTags.EnemyBug);
        o.AddComponent<EnemyHp>().EnemyHP = hp;
        AddBox(o, 0.5f);
        AddBody(o);
        return o;
    }

    /// <summary>The player's tank body: tagged "Tank", with hit points, a solid box and a body.</summary>
    public SceneObject PlayerTank(Vector3 position, int hp = 20)
    {
        var o = Object("Tank", position, TowerTags.Tank);
        o.AddComponent<TowerHP>().CastleHp = hp;
        AddBox(o, 1f);
        AddBody(o);
        return o;
    }

    /// <summary>A castle: tagged "Castle", hit points, a solid box, no body.</summary>
    public SceneObject Castle(Vector3 position, int hp = 20, float size = 1f)
    {
        var o = Object("Castle", position, TowerTags.Castle);
        o.AddComponent<TowerHP>().CastleHp = hp;
        AddBox(o, size);
        return o;
    }

    /// <summary>An effect template (its copies are counted by their particle effect).</summary>
    public SceneObject EffectTemplate(string name = "spark")
    {
        var t = World.CreateTemplate(name);
        t.AddComponent<ParticleEffect>().Loop = false;
        return t;
    }

    public int Count<T>() where T : class => World.FindAll<T>().Count;

    /// <summary>A tower at <paramref name="position"/> with a sensor of <paramref name="range"/>, a turret and a muzzle.</summary>
    public Tower Tower(Vector3 position, float range = 3f, bool catcher = false, float shootDelay = 1f, SceneObject? bullet = null)
    {
        var root = Object("Tower", position);
        var tower = root.AddComponent<Tower>();
        tower.Catcher = catcher;
        tower.shootDelay = shootDelay;
        tower.bullet = bullet;
        var body = Object("Body", position, TowerTags.Castle, root);
        body.AddComponent<TowerHP>();
        AddBox(body, 1f);
        tower.Towerbug = body;
        var turret = Object("Turret", position + Vector3.UnitY, parent: root);
        tower.LookAtObj = turret.Node;
        tower.shootElement = Object("Muzzle", position + new Vector3(0, 1, 0.5f), parent: turret).Node;
        var sensor = Object("Sensor", position, parent: root);
        AddSensor(sensor, range);
        sensor.AddComponent<TowerTrigger>().twr = tower;
        return tower;
    }

    /// <summary>A shell template of kind <typeparamref name="T"/> with a small trigger and a kinematic body.</summary>
    public SceneObject ShellTemplate<T>(float speed, SceneObject? impact = null) where T : HomingShell, new()
    {
        var t = World.CreateTemplate(typeof(T).Name);
        var shell = t.AddComponent<T>();
        shell.Speed = speed;
        shell.impactParticle = impact;
        var s = t.AddComponent<SphereCollider>();
        s.Radius = 0.1f;
        s.IsTrigger = true;
        AddBody(t);
        return t;
    }

    public static Node[] Route(Skirmishes k, params Vector3[] points) =>
        points.Select((p, i) => k.Object($"wp{i}", p).Node).ToArray();
}
