namespace Pipewright.Game.Level;

/// <summary>What the level-progress bar shows: whether it is shown, the filled fraction (0 to 1), this and the next level.</summary>
public readonly record struct UiProgressData(bool IsActiveView, float ProgressProc, int CurrentLevel, int NextLevel);
