/*
 * Plays the sample_signals scene with simulated keys and checks where the player ends up and what
 * arrives on its signal bus. Both tests load their own scene, set key states, step the host and
 * only then read the results. Vector3Tolerance supplies the approximate comparison for a position
 * check.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Samples;

namespace Pipewright.Game.Tests.Samples;

public sealed class SignalsSampleTests
{
    [Fact]
    public void Holding_w_and_d_moves_the_player_diagonally_one_unit_per_second()
    {
        var host = SampleScenes.Load("sample_signals");
        var player = host.Object("Player");
        var start = player.Node.Position;

        host.Input.KeyDown(Key.W);
        host.Input.KeyDown(Key.D);
        host.Step(60);

        var moved = player.Node.Position - start;
        // W and D add a full unit each, so the diagonal is about 1.41 long, not normalised to 1.
        Assert.Equal(1f, moved.X, 4);
        Assert.Equal(1f, moved.Y, 4);
        Assert.Equal(0f, moved.Z);

        host.Input.KeyUp(Key.W);
        host.Input.KeyUp(Key.D);
        host.Input.KeyDown(Key.A);
        host.Step(30);
        // Thirty steps of A take back half of the X gained, 1 - 0.5.
        Assert.Equal(start + new Vector3(0.5f, 1f, 0f), player.Node.Position, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void Only_space_held_still_signals_with_every_direction_false_and_nobody_moves()
    {
        var host = SampleScenes.Load("sample_signals");
        var player = host.Object("Player");
        var start = player.Node.Position;
        var received = new List<InputSignalData>();
        player.GetComponent<PlayerSignalController>()!.SignalBus.Sub<InputSignalData>(s => received.Add(s));

        host.Step(3); // nothing held: no signal at all
        Assert.Empty(received);

        host.Input.KeyDown(Key.Space);
        host.Step(3);

        Assert.Equal(3, received.Count);
        Assert.All(received, s => Assert.Equal(default, s));
        Assert.Equal(start, player.Node.Position);
    }
}

sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must therefore share a hash, which a
    /// constant guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
