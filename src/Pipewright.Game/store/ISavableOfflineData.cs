namespace Pipewright.Game.Store;

/// <summary>The balance that the offline bonus increases, supplied by the game.</summary>
public interface ISavableOfflineData
{
    ulong Gold { get; set; }
    ulong Diamond { get; set; }
    ulong Score { get; set; }
}
