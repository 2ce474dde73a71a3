using GameFramwork;

namespace ReloadScripts;

/// <summary>A script component that counts by its build's step every frame; its count and label carry over.</summary>
public class Counter : ILBehaviour
{
    public int Count;

    public string Label = "";

    public string Made = Build.Name;

    /// <summary>What each counter read from mission 1 when it was created, with its build.</summary>
    public static List<string> Created { get; } = new();

    private new void OnCreate() => Created.Add(Build.Name + ": " + (SampleHelper.Get<Mission>(1)?.Des ?? "none"));

    private new void OnFrame() => Count += Build.Step();
}
