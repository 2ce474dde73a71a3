using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Gestures;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace HotScripts;

/// <summary>
/// What the player sees of the level course: the level's banner, the progress of the event being worked
/// (<see cref="EventManager.OnMapEventRefresh"/>), the awards gathered, in the player's language; and the main
/// camera orbiting the boy as he walks the strip.
/// </summary>
public sealed class LevelHud
{
    public const string Address = "LevelHud";

    private SceneObject? m_View;
    private string m_Banner = "";
    private string m_Progress = "";
    private string m_Awards = "";

    public void Show(World world)
    {
        world.Content.InstantiateAsync(Address).Completed += handle =>
        {
            if (handle.Status != ContentStatus.Succeeded || handle.Result is null)
            {
                LogMgr.LogError($"LevelHud: \"{Address}\" could not be shown: {handle.Error}");
                return;
            }
            m_View = handle.Result;
            Refresh();
        };
    }

    private static string Text(string key, params object[] args)
    {
        var world = World.Current;
        string format = world is null ? key : LocalizationTable.Of(world).Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public void OnLevelStart(int level)
    {
        m_Banner = Text("Level_Banner", level);
        m_Progress = "";
        Refresh();
        FollowTheBoy();
    }

    public void OnProgress(MapEventParams progress)
    {
        string kind = Text("Event_" + (MapEventTypeEnum)progress.MapEventType);
        int done = Math.Min(progress.CurTimes - 1, progress.TotalTimes);
        m_Progress = Text("Level_Progress", kind, done, progress.TotalTimes);
        Refresh();
    }

    public void OnAwards(int count)
    {
        m_Awards = Text("Level_Awards", count);
        Refresh();
    }

    private void Refresh()
    {
        if (m_View == null) return;
        Set("Banner", m_Banner);
        Set("Progress", m_Progress);
        Set("Awards", m_Awards);
    }

    private void Set(string path, string text)
    {
        var label = m_View!.FindChild(path)?.GetComponent<UIText>();
        if (label is not null && label.Text != text) label.Text = text;
    }

    /// <summary>The main camera orbits the boy's camera pivot, whose settings give the view over the strip.</summary>
    private static void FollowTheBoy()
    {
        var boy = PlayerBehaviour.BattlePlayer;
        if (boy == null) return;
        TBOrbitHelper.Instance.SetTarget(boy.OrbitAdapter ?? boy.Transform, false);
    }
}
