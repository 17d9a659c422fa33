namespace Pipewright.Game.Store;

/// <summary>The time arithmetic shared by the daily reward and the offline bonus.</summary>
internal static class StoreTime
{
    /// <summary>
    /// The device's local date and time as the provider reports it; its ticks count local time
    /// (no conversion to universal time), as the stored stamps do.
    /// </summary>
    public static DateTime LocalNow(TimeProvider clock) => clock.GetLocalNow().DateTime;

    /// <summary>
    /// <c>later − earlier</c> in units of <paramref name="unitTicks"/>. Worked out in 128 bits so a
    /// damaged stamp far from now cannot wrap round into a plausible gap.
    /// </summary>
    public static double Between(long earlier, long later, long unitTicks) =>
        (double)((Int128)later - earlier) / unitTicks;

    /// <summary>The nearest integer, halves to even, limited to the i32 range; NaN counts as 0.</summary>
    public static int RoundToInt32(float value)
    {
        if (float.IsNaN(value)) return 0;
        float rounded = MathF.Round(value, MidpointRounding.ToEven);
        if (rounded >= 2147483648f) return int.MaxValue;
        if (rounded <= -2147483648f) return int.MinValue;
        return (int)rounded;
    }
}
