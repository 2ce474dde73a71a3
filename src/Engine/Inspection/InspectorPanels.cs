using Engine.Core;

namespace Engine.Inspection;

/// <summary>
/// The game's own panels of the development inspector (actors' states, the event queue, battle numbers), per
/// world. Each is drawn every frame while the inspector shows, on the main thread after the frame; a panel that
/// throws is logged and shows its error instead. Nothing is drawn where there is no window.
/// </summary>
public sealed class InspectorPanels
{
    private readonly List<(string Title, Action<IInspectorGui> Draw)> m_Panels = new();

    private InspectorPanels(World world) => World = world;

    public static InspectorPanels Of(World world) => world.Services.GetOrAdd(static w => new InspectorPanels(w));

    public World World { get; }

    public IReadOnlyList<(string Title, Action<IInspectorGui> Draw)> Panels => m_Panels;

    /// <summary>Adds a panel, or replaces the one of that title.</summary>
    public void Add(string title, Action<IInspectorGui> draw)
    {
        ArgumentException.ThrowIfNullOrEmpty(title);
        ArgumentNullException.ThrowIfNull(draw);
        Remove(title);
        m_Panels.Add((title, draw));
    }

    public bool Remove(string title) => m_Panels.RemoveAll(p => p.Title == title) > 0;
}
