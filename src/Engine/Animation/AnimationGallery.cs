using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Shows animated models in a row for looking at them: instantiates each template of <see cref="Addresses"/>
/// from the content, <see cref="Spacing"/> apart along +X around this object, writes its name and current state
/// under it, and every <see cref="SecondsPerState"/> cross-fades each model's animator into its next state. It
/// reads the content packaged beside the executable when there is some, so a gallery opened on its own
/// (<c>--scene scenes/Gallery.json</c>) needs no installed content.
/// </summary>
public sealed class AnimationGallery : Component
{
    [ContentAddress] public string[] Addresses = [];

    public float Spacing = 2.5f;

    public float SecondsPerState = 3f;

    private readonly List<Shown> m_Shown = new();

    /// <summary>A model on show, with the time its current state has been shown (each model keeps its own).</summary>
    private sealed class Shown(SceneObject model, TextLabel label)
    {
        public readonly SceneObject Model = model;
        public readonly TextLabel Label = label;
        public float Elapsed;
        public string? State;
        public bool Described;
    }

    /// <summary>The models shown so far, in the order of <see cref="Addresses"/> as they arrive.</summary>
    public IEnumerable<SceneObject> Models => m_Shown.Select(s => s.Model);

    protected override void OnFirstFrame()
    {
        if (World.App?.PackagedDirectory is { } packaged &&
            File.Exists(Path.Combine(ContentLayout.PackagedCatalogDirectory(packaged), ContentLayout.CatalogFileName)))
            World.Content.ConfigurePackaged(packaged);
        for (int i = 0; i < Addresses.Length; i++)
        {
            var at = Transform.Position + new Vector3((i - (Addresses.Length - 1) / 2f) * Spacing, 0, 0);
            string address = Addresses[i];
            World.Content.InstantiateAsync(address, at, Transform.Rotation).Completed += handle =>
            {
                if (handle.Result is not { } model)
                {
                    World.Log.Error($"The gallery cannot show \"{address}\": {handle.Error}", this);
                    return;
                }
                var labelObject = new SceneObject(model.Name + " Label", World);
                labelObject.Transform.SetParent(Transform, false);
                labelObject.Transform.Position = at;
                var label = labelObject.AddComponent<TextLabel>();
                label.FollowTransform = true;
                label.WorldOffset = new Vector3(0, -0.15f, 0);
                label.Pivot = TextPivot.Top;
                label.FontSize = 22;
                var shown = new Shown(model, label);
                m_Shown.Add(shown);
                Describe(shown);
            };
        }
    }

    protected override void OnFrame()
    {
        foreach (var shown in m_Shown)
        {
            var model = shown.Model;
            if (model == null) continue;
            shown.Elapsed += World.Clock.DeltaTime;
            bool next = shown.Elapsed >= SecondsPerState;
            if (next) shown.Elapsed = 0;
            if (next && model.GetComponent<Animator>() is { Controller: { } controller } animator && controller.States.Count > 1)
            {
                int i = controller.IndexOf(animator.CurrentStateName);
                animator.CrossFade(controller.States[(i + 1) % controller.States.Count].Name, 0.25f);
            }
            Describe(shown);
        }
    }

    /// <summary>Writes the model's name and state under it, only when the state changed (the label is drawn every frame).</summary>
    private static void Describe(Shown shown)
    {
        string? state = shown.Model.GetComponent<Animator>()?.CurrentStateName;
        if (shown.Described && state == shown.State) return;
        shown.Described = true;
        shown.State = state;
        string name = shown.Model.Name.EndsWith("(Clone)", StringComparison.Ordinal) ? shown.Model.Name[..^7] : shown.Model.Name;
        shown.Label.Text = state is null ? name : $"{name} · {state}";
    }
}
