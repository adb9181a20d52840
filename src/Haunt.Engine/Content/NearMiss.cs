namespace Haunt.Engine;

/// <summary>Finds the name a typo probably meant, for error messages (load time only).</summary>
internal static class NearMiss
{
    /// <summary>The candidate within two edits of <paramref name="name"/> (ignoring case), nearest first; null when none is that close.</summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        var bestDistance = 3;
        var lower = name.ToLowerInvariant();
        foreach (var c in candidates)
        {
            if (c == name) continue;
            var d = Distance(c.ToLowerInvariant(), lower);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Edits (insert, delete, change a letter) from one name to the other, ignoring case.</summary>
    public static int EditsBetween(string a, string b) => Distance(a.ToLowerInvariant(), b.ToLowerInvariant());

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) prev[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
