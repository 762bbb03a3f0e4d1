namespace HueSiege.MapArt;

/// <summary>Place names of the land: a first and a last syllable, each name used once, letters only.</summary>
public sealed class MapNames
{
    private static readonly string[] Firsts =
    {
        "Vey", "Quor", "Thal", "Isk", "Ombr", "Saer", "Calv", "Drev", "Yss", "Brenn", "Kael", "Mir",
        "Tor", "Ulv", "Zan", "Fyr", "Gwen", "Hask", "Lio", "Nerr", "Ost", "Pell", "Rhun", "Skel",
        "Val", "Wend", "Aud", "Corr", "Elv", "Harr",
    };

    private static readonly string[] Lasts =
    {
        "oth", "ane", "mere", "vale", "isk", "orra", "wyn", "ell", "ar", "ost", "une", "aby",
        "eth", "ira", "old", "esk", "amar", "ithe", "ock", "urn",
    };

    private readonly Random _random;

    public MapNames(Random random) => _random = random;

    /// <summary><paramref name="count"/> different names, no two sharing a first syllable until every first is taken.</summary>
    public List<string> Take(int count)
    {
        var names = new List<string>();
        var used = new HashSet<string>(StringComparer.Ordinal);
        var firstsLeft = new List<string>();
        while (names.Count < count)
        {
            if (firstsLeft.Count == 0)
            {
                firstsLeft.AddRange(Firsts);
            }

            string first = firstsLeft[_random.Next(firstsLeft.Count)];
            string name = first + Lasts[_random.Next(Lasts.Length)];
            if (used.Add(name))
            {
                firstsLeft.Remove(first);
                names.Add(name);
            }
        }

        return names;
    }
}
