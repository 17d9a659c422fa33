/*
 * Holds no amounts itself: each property reads and writes the given store under its own id, so new
 * balances over the same store see the same amounts.
 */
using Pipewright.Game.Store;

namespace Pipewright.Game.Samples.Store;

/// <summary>The sample's gold, diamonds and score, kept in the store as ulongs under fixed ids.</summary>
public sealed class SampleBalance : ISavableOfflineData
{
    /// <summary>
    /// Saved amounts are found by these ids; after renumbering, an existing save's amount is no
    /// longer read.
    /// </summary>
    public const ushort GoldId = 1;
    public const ushort DiamondId = 2;
    public const ushort ScoreId = 3;

    readonly SavableAPI _store;

    public SampleBalance(SavableAPI store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>
    /// Adding to an amount is a read followed by a separate save, not one atomic step.
    /// </summary>
    public ulong Gold { get => _store.GetULong(GoldId, 0); set => _store.SaveULong(GoldId, value); }
    public ulong Diamond { get => _store.GetULong(DiamondId, 0); set => _store.SaveULong(DiamondId, value); }
    public ulong Score { get => _store.GetULong(ScoreId, 0); set => _store.SaveULong(ScoreId, value); }

    public override string ToString() => $"Gold {Gold}   Diamonds {Diamond}   Score {Score}";
}
