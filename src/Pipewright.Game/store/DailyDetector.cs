namespace Pipewright.Game.Store;

/// <summary>
/// Counts days from a reference moment kept in the store under one save id. The day number is
/// the distance in days rounded to the nearest integer (halves to even): 0 up to and including
/// 12 hours after the reference, 1 after that until just before 36 hours, 2 from 36 through 60
/// hours, and so on; a reference in the future gives negative days.
/// </summary>
public sealed class DailyDetector
{
    public const long TicksPerDay = TimeSpan.TicksPerDay;

    readonly SavableAPI _savable;
    readonly ushort _saveId;

    public DailyDetector(SavableAPI savable, ushort saveId)
    {
        ArgumentNullException.ThrowIfNull(savable);
        _savable = savable;
        _saveId = saveId;
    }

    /// <summary>
    /// The day number of <paramref name="now"/>. With no reference stored yet, <paramref name="now"/>
    /// becomes the reference (held in memory until the store's next write) and the day is 0.
    /// </summary>
    public int GetCurrentDay(DateTime now)
    {
        long reference = _savable.GetLong(_saveId, now.Ticks);
        double days = StoreTime.Between(reference, now.Ticks, TicksPerDay);
        return StoreTime.RoundToInt32((float)days);
    }

    /// <summary>Makes <paramref name="now"/> the reference moment, as a change the store will write.</summary>
    public void SetCurrentDay(DateTime now) => _savable.SaveLong(_saveId, now.Ticks);
}
