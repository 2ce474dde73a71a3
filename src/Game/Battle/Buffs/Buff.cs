using System.Globalization;

namespace GameFramwork;

/// <summary>
/// Configuration row of a buff: its kind (<see cref="Type"/>), category, lifetime in battle seconds, the effect
/// shown on the holder and the kind's parameters, which each kind reads as numbers.
/// </summary>
public class Buff : JsonBase
{
    /// <summary>Level of the row; the buff logic does not read it.</summary>
    public int Level;
    public int Type;
    public BuffKindEnum BuffKind;

    /// <summary>Seconds of battle time; 0 or less lasts until removed.</summary>
    public float ExistTime;

    /// <summary>Effect template shown on the holder; only a text beginning with an ASCII letter names one.</summary>
    public string Path = "";
    public float Zoom = 1f;
    public SameHanleTypeEnum SameHanle;
    public string Param1 = "";
    public string Param2 = "";
    public string Param3 = "";
    public string Param4 = "";

    /// <summary>Attribute buffs always stack side by side, whatever the row says.</summary>
    public override void Init()
    {
        if (Type == (int)BuffTypeEnum.AddAttribute) SameHanle = SameHanleTypeEnum.DoNothing;
    }

    /// <summary>A parameter as a number; one that does not parse (or is not finite) counts as 0.</summary>
    public static float ParamFloat(string? param) =>
        float.TryParse(param, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : 0f;

    /// <summary>A parameter as a whole number; a decimal text is cut towards zero, anything else counts as 0.</summary>
    public static int ParamInt(string? param)
    {
        if (int.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        float f = ParamFloat(param);
        return f is >= int.MinValue and <= int.MaxValue ? (int)f : 0;
    }
}
