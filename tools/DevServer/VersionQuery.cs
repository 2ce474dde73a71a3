using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace DevServer;

/// <summary>
/// Reads the two keys of "/GetVersion?Platform=android_&lt;channel&gt;&amp;ClientVersion=&lt;version&gt;". A query
/// the game would never send (a key missing, empty or given twice, a platform word other than android or ios) is
/// refused with 400 rather than answered by the default, so that a broken client shows up at once. Other keys
/// are ignored.
/// </summary>
internal static class VersionQuery
{
    public static bool TryRead(IQueryCollection query, out string platform, out string clientVersion, out string problem)
    {
        platform = clientVersion = "";
        if (!TryOne(query, "Platform", out platform, out problem)) return false;
        if (!TryOne(query, "ClientVersion", out clientVersion, out problem)) return false;
        if (!platform.StartsWith("android_", StringComparison.Ordinal) && !platform.StartsWith("ios_", StringComparison.Ordinal))
        {
            problem = "Platform must be android_<channel> or ios_<channel>";
            return false;
        }
        return true;
    }

    private static bool TryOne(IQueryCollection query, string key, out string value, out string problem)
    {
        StringValues values = query[key];
        value = values.Count == 1 ? values[0] ?? "" : "";
        problem = values.Count switch
        {
            0 => $"{key} is missing",
            1 when value.Length == 0 => $"{key} is empty",
            1 => "",
            _ => $"{key} is given {values.Count} times",
        };
        return problem.Length == 0;
    }
}
