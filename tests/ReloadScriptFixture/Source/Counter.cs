using GameFramwork;

namespace ReloadScripts;

/// <summary>A script component that counts by its build's step every frame; its count and label carry over.</summary>
public class Counter : ILBehaviour
{
    public int Count;

    public string Label = "";

    public string Made = Build.Name;

    private new void OnFrame() => Count += Build.Step();
}
