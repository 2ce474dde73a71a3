using Engine.Core;

namespace GameFramwork;

/// <summary>The effect a view plays, read by the script layer's views; it does nothing by itself.</summary>
public class ViewSound : Component
{
    /// <summary>Address of the effect template.</summary>
    public string SoundPath = "";
}
