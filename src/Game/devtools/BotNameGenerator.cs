using System.Text;

namespace Korv;

/// <summary>
/// Makes the bot nickname list from syllables with a fixed seed. Its output is checked in as
/// content/TextResources/BotNicknames.txt (one name per line, no line feed after the last).
/// </summary>
public static class BotNameGenerator
{
    public const int Seed = 7319;
    public const int Count = 200;

    private static readonly string[] Starts = ["Ka", "Vo", "Ri", "Mel", "Tor", "Za", "Bri", "Ul", "Fen", "Gra", "Ny", "Os", "Pel", "Qua", "Sil", "Thra", "Yen", "Dru", "Ek", "Hal"];
    private static readonly string[] Middles = ["ra", "vi", "lo", "den", "mar", "ki", "su", "tha", "ne", "gor", "bel", "is", "um", "ta", "fy"];
    private static readonly string[] Ends = ["n", "x", "th", "ra", "dor", "wyn", "ko", "ssa", "mir", "ric", "vek", "li", "ur", "os", "an"];

    /// <summary>The names, unique, in the order they are drawn.</summary>
    public static IReadOnlyList<string> Generate()
    {
        Random random = RandomUtils.CreateSeeded(Seed);
        var names = new List<string>(Count);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (names.Count < Count)
        {
            var name = new StringBuilder(Starts[random.Next(Starts.Length)]);
            if (random.Next(3) > 0) name.Append(Middles[random.Next(Middles.Length)]);
            name.Append(Ends[random.Next(Ends.Length)]);
            if (random.Next(5) == 0) name.Append(random.Next(10, 100));
            string text = name.ToString();
            if (seen.Add(text)) names.Add(text);
        }
        return names;
    }

    /// <summary>The file text: the names joined by line feeds.</summary>
    public static string FileText() => string.Join('\n', Generate());
}
