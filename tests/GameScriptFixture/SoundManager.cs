using GameFramwork;

namespace GameScriptFixture;

/// <summary>A script manager named like a system one.</summary>
public sealed class SoundManager : IManager
{
    public void Initialize() => Journal.Add("script SoundManager.Initialize");

    public void UnInitialize() => Journal.Add("script SoundManager.UnInitialize");

    public void RegistNetHandler() => Journal.Add("script SoundManager.RegistNetHandler");
}
