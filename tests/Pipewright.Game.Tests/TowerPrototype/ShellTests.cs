/*
 * Checks what homing shells do at the end of their flight, whether the target is still there or
 * has gone. Fire makes a shell of the wanted kind at the origin and aims it, and the tests then
 * step simulated time until it arrives. One test destroys the target and expects the shell to
 * finish at the last known place; the other expects a single hit and a burst that follows the
 * thing it hit.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.TowerPrototype;

namespace Pipewright.Game.Tests.TowerPrototype;

[Collection(nameof(SkirmishPool))] // the shell and effect pool is process-wide
public class ShellTests
{
    /// <summary>
    /// Returns the base type, so a test that needs the shooter set must match on the concrete shell
    /// afterwards. Any kind other than the first two gives an EnemyBullet.
    /// </summary>
    static HomingShell Fire(Skirmishes k, string kind, Node target, SceneObject impact)
    {
        SceneObject template = kind switch
        {
            nameof(TowerBullet) => k.ShellTemplate<TowerBullet>(4f, impact),
            nameof(TankEnemyBullet) => k.ShellTemplate<TankEnemyBullet>(4f, impact),
            _ => k.ShellTemplate<EnemyBullet>(4f, impact),
        };
        var shell = k.World.Instantiate(template, Vector3.Zero).GetComponent<HomingShell>()!;
        shell.Aim(target);
        return shell;
    }

    /// <summary>
    /// The last number is how long the shell stays after arriving: a TowerBullet goes on the next
    /// frame, while the other two kinds remain for 0.05 s.
    /// </summary>
    [Theory]
    [InlineData(nameof(TowerBullet), 0.2f, 0.0f)]
    [InlineData(nameof(TowerBullet), 0.0f, 0.0f)]       // gone before the shell's first frame
    [InlineData(nameof(TankEnemyBullet), 0.2f, 0.05f)]
    [InlineData(nameof(EnemyBullet), 0.0f, 0.05f)]
    public void A_shell_whose_target_is_gone_flies_on_to_its_last_known_position_and_ends_there(string kind, float flyFirst, float linger)
    {
        var k = new Skirmishes();
        var target = k.Object("target", new Vector3(0, 0, 2));
        var shell = Fire(k, kind, target.Node, k.EffectTemplate());
        if (flyFirst > 0) k.Seconds(flyFirst);
        // Read before the target is destroyed, since it is the point that the shell must remember
        // by itself.
        var known = target.Node.Position;
        k.World.Destroy(target);
        // After 0.2 + 0.15 s the shell is at most about 1.4 units along, short of the target at 2.
        // Without the first flight it is near 0.6, still above the 0.4 checked below.
        k.Seconds(0.15f); // 0.6 more units at 4 a second: not there yet
        Assert.False(shell.IsDestroyed);
        Assert.True(shell.Node.Position.Z > 0.4f, "it flies towards the last known place, not the origin");

        k.StepUntilArrived(shell, known);
        Assert.True(Vector3.Distance(known, shell.Node.Position) < 1e-4f);
        // Checks both sides of the delay: still there one frame after arrival, gone once the delay
        // and a further frame have passed.
        if (linger > 0) { k.Step(); Assert.False(shell.IsDestroyed); k.Seconds(linger); }
        k.Step();
        Assert.True(shell.IsDestroyed);
        var effect = Assert.Single(k.World.FindAll<ParticleEffect>());
        Assert.True(Vector3.Distance(known, effect.Node.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(nameof(TowerBullet), "enemyBug", 30, 20)]
    [InlineData(nameof(TowerBullet), "Tank", 20, 10)]
    [InlineData(nameof(TankEnemyBullet), "Tank", 20, 10)]
    [InlineData(nameof(EnemyBullet), "Castle", 20, 10)]
    public void A_shell_that_reaches_its_target_hurts_it_once(string kind, string tag, int before, int after)
    {
        var k = new Skirmishes();
        var target = tag switch
        {
            "enemyBug" => k.Attacker("enemy", new Vector3(0, 0, 2)),
            "Tank" => k.PlayerTank(new Vector3(0, 0, 2)),
            _ => k.Castle(new Vector3(0, 0, 2)),
        };
        var shell = Fire(k, kind, target.Node, k.EffectTemplate());
        switch (shell)
        {
            // The shooters stand 20 units off, away from the line of flight, so they do not get in
            // the way of the shell.
            case TowerBullet t: t.twr = k.Tower(new Vector3(20, 0, 0)); break;
            case EnemyBullet e: e.twr = k.Object("creature", new Vector3(-20, 0, 0)).AddComponent<Enemy>(); break;
        }
        // Bugs keep their hit points in EnemyHp, tanks and castles in TowerHP, so the second is
        // read only when the first is absent.
        Func<int> hp = () => target.GetComponent<EnemyHp>()?.EnemyHP ?? target.GetComponent<TowerHP>()!.CastleHp;
        Assert.Equal(before, hp());
        // The flight of 2 units at speed 4 takes about half a second. The extra second would
        // reveal a shell that went on hurting its target.
        k.Seconds(1.5f);
        Assert.Equal(after, hp());
        Assert.True(shell.IsDestroyed);
        var effect = Assert.Single(k.World.FindAll<ParticleEffect>());
        // The burst rides on what it hit, following it rather than becoming its child.
        Assert.Same(target.Node, effect.Object.GetComponentInParent<PooledCopy>()!.Following);
        // The burst need not sit at the target's centre, so the test keeps the gap between them
        // and checks that it is unchanged after the target moves.
        var offset = effect.Node.Position - target.Node.Position;
        target.Node.Position += new Vector3(1, 0, 0);
        k.Step();
        Assert.True(Vector3.Distance(target.Node.Position + offset, effect.Node.Position) < 1e-4f);
    }
}

internal static class ShellSteps
{
    /// <summary>
    /// Also stops when the shell is destroyed, wherever that happens, so the caller must still
    /// check the position. Not arriving within the limit of 600 fails the test.
    /// </summary>
    public static void StepUntilArrived(this Skirmishes k, HomingShell shell, Vector3 point) =>
        Assert.True(k.Host.StepUntil(() => shell.IsDestroyed || Vector3.Distance(point, shell.Node.Position) < 1e-4f, 600));
}
