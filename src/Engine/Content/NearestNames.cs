namespace Lanternfield.Engine;

/// <summary>Suggests the known names closest to a misspelt one (edit distance), for error messages.</summary>
public static class NearestNames
{
    /// <summary>"; did you mean a, b?" with up to three close names, or "" when none is close.</summary>
    public static string Suggest(string wrong, IEnumerable<string> known, int max = 3)
    {
        var scored = new List<(int Distance, string Name)>();
        foreach (var k in known)
        {
            // Suggesting the very name that failed would only confuse: that one exists but is broken.
            if (k == wrong)
            {
                continue;
            }

            int d = Distance(wrong.ToLowerInvariant(), k.ToLowerInvariant());
            if (k.Equals(wrong, StringComparison.OrdinalIgnoreCase))
            {
                d = 0; // a case slip is the likeliest mistake
            }

            int limit = Math.Max(2, Math.Max(wrong.Length, k.Length) / 2);
            if (d <= limit)
            {
                scored.Add((d, k));
            }
        }

        if (scored.Count == 0)
        {
            return "";
        }

        scored.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : string.CompareOrdinal(a.Name, b.Name));
        var names = new List<string>();
        foreach (var (_, name) in scored)
        {
            if (!names.Contains(name))
            {
                names.Add(name);
            }

            if (names.Count == max)
            {
                break;
            }
        }

        return "; did you mean " + string.Join(", ", names) + "?";
    }

    /// <summary>Levenshtein distance.</summary>
    public static int Distance(string a, string b)
    {
        if (a.Length == 0)
        {
            return b.Length;
        }

        if (b.Length == 0)
        {
            return a.Length;
        }

        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            prev[j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }

            (prev, cur) = (cur, prev);
        }

        return prev[b.Length];
    }
}
