using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Marks the water target (the object tagged "End").</summary>
public sealed class EndConnectionController : InjectedMono;
