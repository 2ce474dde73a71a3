using GameFramwork;

namespace ReloadScripts;

/// <summary>A script manager that reads mission 1's text when it is initialised, noting its build.</summary>
public sealed class MissionWatcher : IManager
{
    public static List<string> Seen { get; } = new();

    public void Initialize() => Seen.Add(Build.Name + ": " + (SampleHelper.Get<Mission>(1)?.Des ?? "none"));

    public void UnInitialize() => Seen.Add(Build.Name + ": stopped");

    public void RegistNetHandler()
    {
    }
}
