using System.Globalization;

namespace Pipewright.Game.Utils;

/// <summary>
/// Short money texts ("$1,5K", "$2.1B") and clock-like duration texts.
/// <para>
/// Money uses the "en-US" number rules: "$", "," between groups of three, "." as the decimal point.
/// In the K and M texts the comma that is left reads as the decimal mark ("$1,5K" is one and a half
/// thousand); from B upward the texts use a point. Durations use the current culture.
/// </para>
/// </summary>
public static class StringUtils
{
    // The en-US rules are written out rather than looked up, so that a machine without culture data
    // (invariant globalization) formats coins the same.
    static readonly CultureInfo _culture = CreateCulture();

    static CultureInfo CreateCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var n = culture.NumberFormat;
        n.CurrencySymbol = "$";
        n.CurrencyGroupSeparator = ",";
        n.CurrencyDecimalSeparator = ".";
        n.CurrencyGroupSizes = [3];
        n.CurrencyPositivePattern = 0; // $n
        n.CurrencyNegativePattern = 1; // -$n
        n.NumberGroupSeparator = ",";
        n.NumberDecimalSeparator = ".";
        n.NegativeSign = "-";
        n.PositiveInfinitySymbol = "∞";
        n.NegativeInfinitySymbol = "-∞";
        return CultureInfo.ReadOnly(culture);
    }

    // Scaled tiers of the float form, largest first: strict bound, pattern (each ',' before the point divides by 1000).
    static readonly (float Bound, string Pattern)[] FloatTiers =
    [
        (1e35f, "$0,,,,,,,,,,,,.0W"),
        (1e32f, "$0,,,,,,,,,,,.0E"),
        (1e29f, "$0,,,,,,,,,,.0Y"),
        (1e26f, "$0,,,,,,,,,.0Z"),
        (1e23f, "$0,,,,,,,,.0L"),
        (1e20f, "$0,,,,,,,.0A"),
        (1e17f, "$0,,,,,,.0P"),
        (1e14f, "$0,,,,,.0Q"),
        (1e11f, "$0,,,,.0T"),
        (1e9f, "$0,,,.0B"),
    ];

    /// <summary>A coin amount as a short text: "$999", "$1,5K", "$2,5M", "$1.5B".</summary>
    public static string ToKMB(int num)
    {
        if (num < -999_999_999 || num > 999_999_999) return num.ToString("$0,,,.0B", _culture);
        if (!(num >= -999_999 && num <= 999_999)) return Cut(Currency(num), 6) + "M";
        if (!(num >= -999 && num <= 999)) return Cut(Currency(num), 2) + "K";
        return "$" + num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A coin amount as a short text, with scales up to W (1000^12). The float is taken at 7
    /// significant digits before it is rounded.
    /// </summary>
    public static string ToKMB(float num)
    {
        // float's custom formatting already works from 7 significant digits.
        foreach (var (bound, pattern) in FloatTiers)
            if (num > bound || num < -bound) return num.ToString(pattern, _culture);
        if (num > 999999f || num < -999999f) return Cut(Currency((decimal)num), 6) + "M";
        if (num > 999f || num < -999f) return Cut(Currency((decimal)num), 2) + "K";
        if (float.IsNaN(num)) return "$" + num.ToString(CultureInfo.InvariantCulture);
        // A float to decimal conversion keeps 7 significant digits, as the rule asks.
        return "$" + decimal.Floor((decimal)num).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"hh:mm" (hours of the day part, minutes).</summary>
    public static string ToDateFromSecondsOneLine(float seconds)
    {
        var t = ToDuration(seconds);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", t.Hours, t.Minutes);
    }

    /// <summary>"hhH:mmm", e.g. "01H:05m".</summary>
    public static string ToDateHourMinutes_Format1(float seconds)
    {
        var t = ToDuration(seconds);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}H:{1:00}m", t.Hours, t.Minutes);
    }

    /// <summary>"1 minute" for anything above zero and below one minute, else "{total minutes} minutes".</summary>
    public static string ToDateMinutes_Format1(float seconds)
    {
        double minutes = ToDuration(seconds).TotalMinutes;
        if (minutes > 0 && minutes < 1) return "1 minute";
        return minutes.ToString("G15", CultureInfo.CurrentCulture) + " minutes";
    }

    /// <summary>"hh:mm:ss".</summary>
    public static string ToDateFromSecondsOneLineWithSeconds(float seconds)
    {
        var t = ToDuration(seconds);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>"hh Hours \n mm Minutes".</summary>
    public static string ToDateFromSecondsTwoLines(float seconds)
    {
        var t = ToDuration(seconds);
        return string.Format(CultureInfo.CurrentCulture, "{0:00} Hours \n {1:00} Minutes", t.Hours, t.Minutes);
    }

    static string Currency(decimal value) => value.ToString("C0", _culture);

    static string Cut(string text, int count) => text.Length > count ? text[..^count] : "";

    /// <summary>Seconds as a duration rounded to the nearest millisecond, halves away from zero.</summary>
    static TimeSpan ToDuration(float seconds)
    {
        double ms = Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero);
        if (!double.IsFinite(ms) || Math.Abs(ms) >= long.MaxValue / TimeSpan.TicksPerMillisecond)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A duration must be a finite number of seconds within the range of a time span.");
        return new TimeSpan((long)ms * TimeSpan.TicksPerMillisecond);
    }
}
