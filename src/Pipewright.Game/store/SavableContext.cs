namespace Pipewright.Game.Store;

/// <summary>Where a store keeps its save file.</summary>
/// <param name="SourceFilePath">Full path of the save file, chosen by whoever creates the store.</param>
public readonly record struct SavableContext(string SourceFilePath);
