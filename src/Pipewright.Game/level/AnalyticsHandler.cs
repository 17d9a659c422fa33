using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>Reports level start and finish to analytics.</summary>
public class AnalyticsHandler : Component;
