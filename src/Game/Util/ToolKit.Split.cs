using System.Globalization;
using System.Numerics;

namespace GameFramwork;

// Configuration rows keep short lists as text ("1,2,3"). Reading them never fails: a part that does not parse
// counts as 0, and only a wrong number of parts for a vector is worth a line in the log.
public static partial class ToolKit
{
    /// <summary>One int per part, empty parts included (as 0); null for a missing or empty text.</summary>
    public static int[]? SplitStringToIntArray(string? str, char splitChar)
    {
        if (string.IsNullOrEmpty(str)) return null;
        string[] parts = str.Split(splitChar);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = ParseInt(parts[i]);
        return result;
    }

    /// <summary>As <see cref="SplitStringToIntArray"/> with floats ('.' as the decimal separator).</summary>
    public static float[]? SplitStringToFloatArray(string? str, char splitChar)
    {
        if (string.IsNullOrEmpty(str)) return null;
        string[] parts = str.Split(splitChar);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = ParseFloat(parts[i]);
        return result;
    }

    /// <summary>"x,y,z" to a vector; any other number of parts is logged and gives the zero vector.</summary>
    public static Vector3 SplitStringToVecor3(string? str, char splitChar)
    {
        if (string.IsNullOrEmpty(str)) return Vector3.Zero;
        string[] parts = str.Split(splitChar);
        if (parts.Length != 3)
        {
            Engine.Diagnostics.Log.Error("解析Vector3出错:" + str);
            return Vector3.Zero;
        }
        return new Vector3(ParseFloat(parts[0]), ParseFloat(parts[1]), ParseFloat(parts[2]));
    }

    /// <summary>"x,y" to a pair of ints; any other number of parts is logged and gives (0, 0).</summary>
    public static (int X, int Y) SplitStringToVecor2Int(string? str, char splitChar)
    {
        if (string.IsNullOrEmpty(str)) return (0, 0);
        string[] parts = str.Split(splitChar);
        if (parts.Length != 2)
        {
            Engine.Diagnostics.Log.Error("解析Vecor2Int出错:" + str);
            return (0, 0);
        }
        return (ParseInt(parts[0]), ParseInt(parts[1]));
    }

    /// <summary>
    /// "1,2;3,4" to {{1,2},{3,4}}: split at <paramref name="primaryChar"/>, then each part into ints; an empty part
    /// gives a null entry.
    /// </summary>
    public static int[]?[]? SplitStringToIntJaggedArray2D(string? str, char primaryChar, char secoundChar)
    {
        if (string.IsNullOrEmpty(str)) return null;
        string[] parts = str.Split(primaryChar);
        var result = new int[]?[parts.Length];
        for (int i = 0; i < parts.Length; i++) result[i] = SplitStringToIntArray(parts[i], secoundChar);
        return result;
    }

    /// <summary>True when the text begins with an ASCII letter (a template address, as opposed to a number or nothing).</summary>
    public static bool StringContainAlphabet(string? input) =>
        !string.IsNullOrEmpty(input) && char.IsAsciiLetter(input[0]);

    private static int ParseInt(string part) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    // "NaN", "Infinity" and out-of-range exponents parse, but no list field means them: they count as unparsable,
    // so one bad cell cannot poison every sum it enters.
    private static float ParseFloat(string part) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value
            : 0f;
}
