namespace Pipewright.Game.Samples;

/// <summary>The direction keys held in a frame in which any key or pointer button is held.</summary>
public readonly record struct InputSignalData(bool IsUp, bool IsDown, bool IsRight, bool IsLeft);
