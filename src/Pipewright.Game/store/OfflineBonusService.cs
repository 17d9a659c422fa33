namespace Pipewright.Game.Store;

/// <summary>
/// Pays gold, diamonds and score in proportion to the seconds the game was away. Each gain is
/// worked out in single precision, rounded halves to even and limited to 2,147,483,647 a call.
/// </summary>
public sealed class OfflineBonusService : IMissingHandler
{
    readonly OfflineBonusConfig _config;
    readonly ISavableOfflineData _savable;

    /// <param name="config">Copied: later changes to it do not reach the service.</param>
    public OfflineBonusService(OfflineBonusConfig config, ISavableOfflineData savable)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(savable);
        _config = new OfflineBonusConfig
        {
            GoldPerMissingSeconds = config.GoldPerMissingSeconds,
            DiamondPerMissingSeconds = config.DiamondPerMissingSeconds,
            ScorePerMissingSeconds = config.ScorePerMissingSeconds,
        };
        _savable = savable;
    }

    /// <summary>Adds the bonus for <paramref name="secondMissing"/> seconds; a negative (or NaN) gap pays nothing.</summary>
    public void OnMissing(double secondMissing)
    {
        if (!(secondMissing >= 0)) return;
        float s = (float)secondMissing;
        _savable.Gold = unchecked(_savable.Gold + Gain(s, _config.GoldPerMissingSeconds));
        _savable.Diamond = unchecked(_savable.Diamond + Gain(s, _config.DiamondPerMissingSeconds));
        _savable.Score = unchecked(_savable.Score + Gain(s, _config.ScorePerMissingSeconds));
    }

    // Never negative: both factors are at least zero.
    static ulong Gain(float seconds, ulong perSecond) =>
        (ulong)StoreTime.RoundToInt32(seconds * (float)perSecond);
}
