using Engine.Core;

namespace HotScripts.Save;

/// <summary>Hears the application's quit (the host calls it before it closes) and saves the game then.</summary>
public sealed class SaveOnQuit : Component
{
    public SaveManager? Manager;

    protected override void OnQuit() => Manager?.OnQuit();
}
