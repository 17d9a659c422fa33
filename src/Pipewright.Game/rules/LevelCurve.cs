using System.Globalization;

namespace Pipewright.Game.Rules;

/// <summary>One level as the curve sees it: its map, its best solution and how hard that is.</summary>
public sealed record CurveEntry(string Name, BoardMap Map, IReadOnlyList<Move> Best, Difficulty Difficulty);

/// <summary>
/// The order the levels must keep (content/levels/README.md, "Difficulty"): each band of
/// <see cref="BandSize"/> levels gives the careful player a lower chance of a win than the band
/// before, every level from <see cref="ChoicesFrom"/> on offers real choices, and each level brings in
/// at most one idea the levels before it have not shown, named on its <c>idea:</c> line.
/// </summary>
public static class LevelCurve
{
    public const int BandSize = 5;

    /// <summary>The first level (counting from 1) that must offer <see cref="MinChoices"/> real choices.</summary>
    public const int ChoicesFrom = 11;

    public const int MinChoices = 2;

    /// <summary>The ideas the board supports, in the words maps use for them.</summary>
    public static readonly IReadOnlyList<string> Ideas =
        ["turns", "elbows", "rocks", "old pipes", "decoys", "tight supply", "long route"];

    /// <summary>Pieces from which a route counts as long.</summary>
    public const int LongRoute = 8;

    /// <summary>The ideas a level shows, read off its map and best solution.</summary>
    public static IReadOnlySet<string> IdeasOf(BoardMap map, IReadOnlyList<Move> best, Difficulty difficulty)
    {
        var ideas = new HashSet<string>(StringComparer.Ordinal);
        if (difficulty.Turns > 0) ideas.Add("turns");
        if (best.Any(m => map.Supply[m.Slot].Kind == PieceKind.Elbow)) ideas.Add("elbows");
        bool rock = false, old = false;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
            {
                rock |= map[r, c].Kind == CellKind.Obstacle;
                old |= map[r, c].Kind == CellKind.Piece;
            }
        if (rock) ideas.Add("rocks");
        if (old) ideas.Add("old pipes");
        if (difficulty.Decoys > 0) ideas.Add("decoys");
        if (map.Supply.Sum(s => s.Count) == best.Count) ideas.Add("tight supply");
        if (best.Count >= LongRoute) ideas.Add("long route");
        return ideas;
    }

    /// <summary>Where the levels, in play order, break the curve; one line each, naming the level.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<CurveEntry> levels)
    {
        var problems = new List<string>();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            var fresh = IdeasOf(level.Map, level.Best, level.Difficulty).Where(i => !shown.Contains(i)).Order(StringComparer.Ordinal).ToList();
            if (fresh.Count > 1)
                problems.Add($"{level.Name}: brings in {fresh.Count} new ideas at once ({string.Join(", ", fresh)}); at most one a level");
            else if (fresh.Count == 1 && level.Map.Idea != fresh[0])
                problems.Add($"{level.Name}: brings in '{fresh[0]}' but its idea line says {(level.Map.Idea == null ? "nothing" : $"'{level.Map.Idea}'")}");
            else if (fresh.Count == 0 && level.Map.Idea != null)
                problems.Add($"{level.Name}: its idea line says '{level.Map.Idea}', but that is not new here");
            if (level.Map.Idea != null && level.Map.Lesson.Length == 0)
                problems.Add($"{level.Name}: brings in '{level.Map.Idea}' without a lesson line to show at its start");
            shown.UnionWith(fresh);
        }

        // A band is as hard as the careful player's chance through it: the mean of its levels' bits,
        // which is the geometric mean of their W.
        double? previous = null, easiestBefore = null;
        for (int start = 0; start < levels.Count; start += BandSize)
        {
            var band = levels.Skip(start).Take(BandSize).ToList();
            double bits = band.Average(l => l.Difficulty.Bits);
            double w = Math.Pow(2, -bits);
            if (previous is { } p && w >= p)
                problems.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{band[0].Name} to {band[^1].Name}: W {w:0.000} (geometric mean) is not below the band before ({p:0.000})"));
            // A level easier than every level of the band before is out of order, whatever its band's mean.
            if (easiestBefore is { } e)
                foreach (var level in band.Where(l => l.Difficulty.WinChance > e))
                    problems.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{level.Name}: out of order: W {level.Difficulty.WinChance:0.000} is above every level of the band before (at most {e:0.000})"));
            previous = w;
            easiestBefore = band.Max(l => l.Difficulty.WinChance);
        }
        for (int i = ChoicesFrom - 1; i < levels.Count; i++)
            if (levels[i].Difficulty.Choices < MinChoices)
                problems.Add($"{levels[i].Name}: {levels[i].Difficulty.Choices} real choices; from level {ChoicesFrom} every level has at least {MinChoices}");
        return problems;
    }
}
