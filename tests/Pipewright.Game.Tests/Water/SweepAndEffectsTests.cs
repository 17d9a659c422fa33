/*
 * Covers the draining of pieces cut off from the source, and the burst and trail effects held by
 * DataHandler. The first test fills a standing pipe through an elbow, turns the elbow away and
 * shows that the water stays until CheckAllConnectedPipes runs. The second adds target objects to
 * the scene document before it is loaded, then starts the effects itself and steps the host frame
 * by frame.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Tests.Board;
using Pipewright.Game.Water;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Water;

[Collection(BoardCollection.Name)]
public class SweepAndEffectsTests
{
    static bool Filled(PipeController p) => p.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled;

    [Fact]
    public void A_piece_cut_off_by_a_turn_keeps_its_water_until_the_sweep_drains_it()
    {
        using var board = Load(
        [
            ">.",
            " |",
        ], [new Supply('7', 1)]).Started();
        var standing = board.PieceAt(1, 1);
        var lines = standing.Object.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        board.Pick(0, '7');
        Assert.True(board.Host.StepUntil(() => Filled(standing) && lines.All(l => l.Object.ActiveSelf), 300));

        // The elbow turns away from the source (taps would turn the standing pipe, the newest piece now).
        board.StandingAt(0, 1)!.RotationPipeController!.Rotate();
        // Gives the turn time to end. Being out of ConnectedPipes alone drains nothing.
        board.Host.StepSeconds(0.5f);
        Assert.DoesNotContain(standing, board.Manager.ConnectedPipes);
        Assert.True(Filled(standing));
        Assert.All(lines, l => Assert.True(l.Object.ActiveSelf));

        var system = board.Get<PipeLineRendererSystem>();
        system.CheckAllConnectedPipes();
        // The status changes at once, but the lines go off over later frames, hence the wait that
        // follows.
        Assert.False(Filled(standing));
        Assert.True(board.Host.StepUntil(() => lines.All(l => !l.Object.ActiveSelf), 300));
        Assert.Equal(2, system.PipeLineRenderersControllers.Count); // drained pieces stay registered
    }

    /// <summary>
    /// Two legs of 3 units along −Z: at 15 units per second the flight takes about 0.4 s.
    /// </summary>
    static readonly Vector3[] Waypoints = [new(0, 5, 0), new(0, 5, -3), new(0, 5, -6)];
    static readonly Vector3 BurstSpot = new(0, 6, 0);

    /// <summary>
    /// Edits the scene's JSON before loading. The spots are added as named objects because the
    /// DataHandler fields point to them by name through "ref".
    /// </summary>
    static void WithEffectSpots(JsonObject document)
    {
        var objects = document["objects"]!.AsArray();
        var spots = new[] { ("Burst Spot", BurstSpot) }.Concat(Waypoints.Select((w, i) => ($"Waypoint {i}", w)));
        foreach (var (name, at) in spots)
            objects.Add(new JsonObject { ["name"] = name, ["position"] = new JsonArray(at.X, at.Y, at.Z) });
        var hub = objects.First(o => (string?)o!["name"] == "System")!["components"]!.AsArray().First(c => (string?)c!["type"] == "DataHandler")!;
        hub["_psPos"] = new JsonObject { ["ref"] = "Burst Spot" };
        hub["_trailsPoss"] = new JsonArray(Enumerable.Range(0, 3).Select(i => (JsonNode)new JsonObject { ["ref"] = $"Waypoint {i}" }).ToArray());
    }

    [Fact]
    public void The_win_burst_plays_at_its_spot_and_the_trail_flies_through_the_waypoints_after_a_tenth_of_a_second()
    {
        using var board = Load([">."], [new Supply('-', 1)], edit: WithEffectSpots).Started();
        var hub = board.Get<DataHandler>();
        var burst = hub.Emissions!;
        var trail = hub.Trails!;
        Assert.False(burst.Object.ActiveSelf);
        Assert.False(trail.Object.ActiveSelf);

        hub.EnablePS();
        Assert.True(burst.Object.ActiveSelf && burst.IsPlaying);
        Assert.Equal(BurstSpot, burst.Node.Position);

        var flight = hub.StartSequence(hub.StartAnimateTrails());
        Assert.True(trail.Object.ActiveSelf && trail.IsPlaying);
        Assert.Equal(Waypoints[0], trail.Node.Position);
        // Five frames of 1/60 s make 0.083 s, still short of the tenth; the sixth reaches it and
        // moves the trail 15/60 = 0.25 units.
        board.Host.Step(5);
        Assert.Equal(Waypoints[0], trail.Node.Position);
        board.Host.Step(); // 0.1 s: the first step of 15 units per second
        Assert.True(Vector3.Distance(Waypoints[0] + new Vector3(0, 0, -15f / 60), trail.Node.Position) < 1e-4f);

        Assert.True(board.Host.StepUntil(() => !flight.IsRunning, 300));
        // The flight may end up to one unit from the last waypoint.
        Assert.InRange(Vector3.Distance(trail.Node.Position, Waypoints[2]), 0f, 1f);
        Assert.True(trail.IsPlaying); // the effect keeps playing where it stopped
    }
}
