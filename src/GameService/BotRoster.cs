using System.Text;

namespace Pondrel.GameService;

/// <summary>
/// The rivals that fill a group's free places. A bot is worked out from its season, group and place alone,
/// so every host shows the same bot and nothing is stored: it joins some time into the season and then
/// wins stars at its own pace in steps, so its total grows until the season ends.
/// </summary>
internal static class BotRoster
{
    private static readonly string[] Names =
    {
        "Mia", "Lucas", "Hana", "Jonas", "Aiko", "Mateo", "Sofia", "Noah", "Yuna", "Leon", "Chloe", "Ravi",
        "Emma", "Kenji", "Lea", "Omar", "Nina", "Tomas", "Ines", "Finn", "Zoe", "Arjun", "Mila", "Hugo",
        "Lina", "Oskar", "Amira", "Ben", "Sara", "Kai", "Elif", "Diego", "Maya", "Theo", "Rosa", "Ivan",
        "Alba", "Sami", "Nora", "Felix", "Ana", "Luca", "Ida", "Milo", "Eva", "Jin", "Lara", "Max",
    };

    private static readonly string[] Handles = { "TileFan", "PondPal", "StarHunter", "LilyPad", "Matcher", "Froggy", "Puzzler", "TripleTap" };

    public static RankRow Bot(Season season, int group, int slot, long now)
    {
        var rng = new SplitMix(Hash($"{season.ModeKey}|{group}|{slot}"));
        string uid = "bot-" + rng.State.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
        string avatar = (1 + rng.Below(10)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string name = rng.Below(10) switch
        {
            < 4 => "player " + rng.Next().ToString("x16", System.Globalization.CultureInfo.InvariantCulture)[..8],
            < 8 => Names[rng.Below(Names.Length)],
            _ => Handles[rng.Below(Handles.Length)] + (10 + rng.Below(90)),
        };

        long length = season.EndsAt - season.StartsAt;
        long joinAt = season.StartsAt + (long)(length * 0.3 * rng.Unit());
        long step = 60L * (25 + rng.Below(176));
        double starsPerDay = 5 + 85 * Math.Pow(rng.Unit(), 2);
        long until = Math.Min(now, season.EndsAt - 1);
        if (until < joinAt) return new RankRow(uid, name, avatar, 0, season.StartsAt, slot);
        long steps = (until - joinAt) / step + 1;
        int stars = (int)Math.Floor(starsPerDay * steps * step / 86_400.0);
        return new RankRow(uid, name, avatar, stars, joinAt + (steps - 1) * step, slot);
    }

    private static ulong Hash(string text)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text)) { h ^= b; h *= 1099511628211UL; }
        return h;
    }

    private struct SplitMix
    {
        public ulong State;
        public SplitMix(ulong seed) { State = seed; }

        public ulong Next()
        {
            ulong z = State += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public int Below(int n) => (int)(Next() % (ulong)n);
        public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));
    }
}
