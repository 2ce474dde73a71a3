namespace GameFramwork;

/// <summary>
/// A scene object or asset handed to a script-backed view, with the name under which its script finds it.
/// </summary>
[Serializable]
public struct RefObj
{
    /// <summary>The scene object or asset.</summary>
    public object? Obj;

    /// <summary>The name the script looks the object up by.</summary>
    public string? ILPath;

    public RefObj(object? obj, string? ilPath)
    {
        Obj = obj;
        ILPath = ilPath;
    }

    public override readonly string ToString() => $"{ILPath}: {Obj}";
}
