/*
 * Swaps the lighting set in the scene when the map type changes and writes its colours, sky and
 * effects to the renderer. SetCurPerformanceGroup shows a template already held in m_Loaded at
 * once, and otherwise starts the Load routine, which fills LoadPercent as it waits. Both paths
 * destroy the old set first and end in Show, which calls Refresh and then broadcasts OnMapLoaded.
 * Preload fills m_Loaded ahead of time, and PreloadsDone tells when its requests have finished.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Templates;

namespace GameFramwork;

/// <summary>Shows the lighting set of the current map type and applies it again when the quality setting changes.</summary>
public class PerformanceBehaviour : MonoSingleton<PerformanceBehaviour>
{
    public PerformanceItem? m_CurItem;
    public float LoadPercent;

    /// <summary>The engine's quality level as last applied.</summary>
    public QualityEnum AppliedQuality { get; private set; } = (QualityEnum)(-1);

    public override void Init() => EventManager.OnQualityTypeChange.AddEventHandler(Refresh);

    /// <summary>
    /// Mirrors the registration in Init, so the event does not keep calling a destroyed component.
    /// </summary>
    protected override void OnDestroyed() => EventManager.OnQualityTypeChange.RemoveEventHandler(Refresh);

    /// <summary>
    /// A null entry marks a preload that is still running or has failed: Preload will not start it
    /// again, but SetCurPerformanceGroup treats it as not loaded and runs Load.
    /// </summary>
    private readonly Dictionary<MapTypeEnum, ObjectTemplate?> m_Loaded = new();
    private int m_Pending;

    public void SetCurPerformanceGroup(MapTypeEnum mapType)
    {
        // Asking for the type already shown changes nothing and broadcasts no OnMapLoaded.
        if (m_CurItem != null && m_CurItem.MapType == mapType) return;
        if (m_Loaded.TryGetValue(mapType, out var template) && template is not null)
        {
            // Loaded ahead: shown in this frame.
            if (m_CurItem != null) m_CurItem.SceneObject.Destroy();
            m_CurItem = null;
            Show(mapType, template.Instantiate(World, Transform), Stopwatch.StartNew());
            return;
        }
        StartRoutine(Load(mapType));
    }

    /// <summary>Loads the lighting set of <paramref name="mapType"/> ahead of its level.</summary>
    public void Preload(MapTypeEnum mapType)
    {
        if (m_Loaded.ContainsKey(mapType)) return;
        m_Loaded[mapType] = null;
        m_Pending++;
        // The label is the enum name plus P, so Grass loads GrassP; renaming an enum value changes
        // the label asked for.
        var handle = World.Content.LoadAssetsByLabel<ObjectTemplate>(mapType + "P");
        handle.Completed += h =>
        {
            // Counted down before the result is checked, so a failed preload cannot hold
            // PreloadsDone at false.
            m_Pending--;
            if (h.Result is { Count: > 0 } list) m_Loaded[mapType] = list[0];
            else LogMgr.LogError("找不到光照配置" + mapType + "P");
        };
    }

    /// <summary>True once every preload has completed.</summary>
    public bool PreloadsDone => m_Pending == 0;

    private IEnumerator Load(MapTypeEnum mapType)
    {
        if (m_CurItem != null) m_CurItem.SceneObject.Destroy();
        m_CurItem = null;
        var clock = Stopwatch.StartNew();
        var handle = World.Content.LoadAssetsByLabel<ObjectTemplate>(mapType + "P");
        while (!handle.IsDone)
        {
            LoadPercent = handle.PercentComplete;
            yield return null;
        }
        var template = handle.Result is { Count: > 0 } list ? list[0] : null;
        if (template is not null) m_Loaded[mapType] = template;
        Show(mapType, template?.Instantiate(World, Transform), clock);
    }

    private void Show(MapTypeEnum mapType, SceneObject? obj, Stopwatch clock)
    {
        if (obj is null)
        {
            LogMgr.LogError("找不到光照配置" + mapType + "P");
            // Progress still reaches 1 on failure, but no set becomes current and OnMapLoaded is
            // not broadcast.
            LoadPercent = 1f;
            return;
        }
        m_CurItem = obj.GetComponent<PerformanceItem>() ?? obj.AddComponent<PerformanceItem>();
        m_CurItem.MapType = mapType;
        LogMgr.Log(clock.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "       ---填充烘培地块---   LoadPerformanceItem");
        // Applied before the broadcast, so OnMapLoaded handlers find the new lighting in place.
        Refresh();
        LoadPercent = 1f;
        EventManager.OnMapLoaded.BroadCastEvent();
    }

    public void Refresh()
    {
        if (m_CurItem == null) return;
        var settings = World.Rendering.Settings;
        // A set without a SkyBox leaves the previous sky material standing.
        if (m_CurItem.SkyBox is not null && settings.SkyMaterial != m_CurItem.SkyBox) settings.SkyMaterial = m_CurItem.SkyBox;
        if (settings.AmbientEquator != m_CurItem.EquatorColor) settings.AmbientEquator = m_CurItem.EquatorColor;
        if (settings.AmbientGround != m_CurItem.GroundColor) settings.AmbientGround = m_CurItem.GroundColor;
        if (settings.FogColor != m_CurItem.FogColor) settings.FogColor = m_CurItem.FogColor;
        if (AppliedQuality != Setting.Quality) AppliedQuality = Setting.Quality;
        var volume = m_CurItem.Volume;
        if (volume == null) return;
        // SetActive rewrites the flag of every effect, so raising the quality brings back what a
        // lower level switched off. With the default effects, Middle drops only Bloom, while Low
        // also drops Tonemapping and Vignette.
        switch (Setting.Quality)
        {
            case QualityEnum.High: volume.SetActive(static _ => true); break;
            case QualityEnum.Middle: volume.SetActive(static e => e != "Bloom"); break;
            case QualityEnum.Low: volume.SetActive(static e => e is "ColorAdjustments" or "LiftGammaGain"); break;
        }
    }
}
