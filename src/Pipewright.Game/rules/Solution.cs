using System.Globalization;
using System.Text;

namespace Pipewright.Game.Rules;

/// <summary>One player choice: tap supply piece <see cref="Slot"/> (0 for place "1"), then tap a place <see cref="Turns"/> times.</summary>
public readonly record struct Move(int Slot, int Turns)
{
    public override string ToString() => $"pick {Slot + 1} turn {Turns}";
}

/// <summary>
/// A recorded way through a level: the seed of the game's random source (it decides how the supply
/// pieces are first turned) and the moves. Text form, one item a line, '#' starts a comment:
/// <code>
/// seed 1
/// pick 1 turn 0
/// pick 3 turn 2
/// </code>
/// </summary>
public sealed record Solution(int Seed, IReadOnlyList<Move> Moves)
{
    public string ToText()
    {
        var b = new StringBuilder();
        b.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var m in Moves) b.Append(m).Append('\n');
        return b.ToString();
    }

    public static Solution Parse(string text, string file)
    {
        int? seed = null;
        var moves = new List<Move>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            int column = lines[i].IndexOf(words[0], StringComparison.Ordinal) + 1;
            if (words is ["seed", var s] && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && seed == null && moves.Count == 0)
                seed = value;
            else if (words is ["pick", var slot, "turn", var turns]
                     && int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out var sl) && sl is >= 1 and <= 3
                     && int.TryParse(turns, NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t <= 3)
                moves.Add(new Move(sl - 1, t));
            else
                throw new MapException(file, i + 1, column, "expected 'seed N' first, then lines 'pick 1|2|3 turn 0..3'");
        }
        if (seed == null) throw new MapException(file, 1, 1, "expected 'seed N' on the first line");
        return new Solution(seed.Value, moves);
    }
}
