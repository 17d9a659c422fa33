namespace Pipewright.Game.Tests.Board;

// Board tests load whole levels and wire many component classes for the first time; they run on
// their own so that tests reading process-wide wiring counters elsewhere are not disturbed.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardCollection
{
    public const string Name = "Board";
}
