using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Timing;

namespace GameFramwork;

/// <summary>
/// The scene of a felling player event: the standing trees that shake under the axe, one falling-tree object per
/// tree, the halo over the tree to cut next, the boy's and the girl's spots and the camera's spots. Parts left unset
/// on the template are found by name among the tile object's parts ("TreesTransform", "Tree0" with its
/// "TreeTrunk/Part0".."Part3", "AnimatorTree0", "Halo", "FellingPosition", "GirlPosition", "CameraPosition0").
/// </summary>
public class FellingTreeController : Component
{
    public Dictionary<int, List<Transform>> TreesList = new();
    public Transform? TreesTransform;
    public Transform? FellingPosition;
    public TBOrbitAdapter[] CameraPosition = Array.Empty<TBOrbitAdapter>();
    public Transform[] AnimatorTree = Array.Empty<Transform>();
    public Transform? Halo;
    public TreeTrunkPartGroup[] TreeTrunks = Array.Empty<TreeTrunkPartGroup>();
    public Vector3 shakeRate = new(0.025f, 0f, 0.025f);
    public int m_Index;
    public PlayerEventAdapter? m_EnterButton;
    public Transform? GirlPosition;

    private Routine? m_Shake;

    protected override void OnCreate()
    {
        FindParts();
        m_EnterButton = PlayerEventProp.CreateButton(this, AIStateTypeEnum.PlayerFelling, Transform, ResetTreeState);
    }

    private void FindParts()
    {
        TreesTransform ??= PlayerEventProp.Part(this, "TreesTransform");
        FellingPosition ??= PlayerEventProp.Part(this, "FellingPosition");
        GirlPosition ??= PlayerEventProp.Part(this, "GirlPosition");
        Halo ??= PlayerEventProp.Part(this, "Halo");
        if (AnimatorTree.Length == 0) AnimatorTree = Numbered("AnimatorTree").ToArray();
        if (CameraPosition.Length == 0)
        {
            // The spots look between the boy's spot and the middle of the trees, so both the chopping and the trees
            // are in the picture, above the event's panel.
            var trees = TreesTransform?.Children.Select(t => t.Position).ToList() ?? new List<Vector3>();
            var middle = trees.Count > 0 ? trees.Aggregate(Vector3.Zero, (sum, p) => sum + p) / trees.Count : (TreesTransform ?? Transform).Position;
            if (FellingPosition != null) middle = (middle + FellingPosition.Position) / 2f;
            var centre = middle + new Vector3(0f, 1f, 0f);
            CameraPosition = Numbered("CameraPosition").Select(t => PlayerEventProp.CameraTarget(t.SceneObject, centre)).ToArray();
        }
        if (TreeTrunks.Length == 0 && TreesTransform != null)
        {
            var groups = new List<TreeTrunkPartGroup>();
            foreach (var tree in TreesTransform.Children)
            {
                var trunk = tree.Find("TreeTrunk") ?? tree;
                var parts = new List<SceneObject>();
                for (int i = 0; i < 4 && trunk.Find("Part" + i) is { } part; i++) parts.Add(part.SceneObject);
                if (parts.Count > 0) groups.Add(new TreeTrunkPartGroup(parts.ToArray()));
            }
            TreeTrunks = groups.ToArray();
        }
    }

    private IEnumerable<Transform> Numbered(string prefix)
    {
        for (int i = 0; PlayerEventProp.Part(this, prefix + i) is { } t; i++) yield return t;
    }

    /// <summary>Shakes the standing trees for <paramref name="shakeTime"/> seconds, one jolt every <paramref name="shakeDertaTime"/>.</summary>
    public void TreeShake(float shakeTime, float shakeDertaTime)
    {
        StopRoutine(m_Shake);
        m_Shake = StartRoutine(Shake(shakeTime, shakeDertaTime));
    }

    private IEnumerator Shake(float shakeTime, float step)
    {
        var trees = TreesTransform;
        if (trees == null) yield break;
        var rest = trees.Position;
        var random = World.Random;
        // A step of zero or less would never advance the time: one jolt a frame then.
        for (float t = 0f; t < shakeTime; t += step > 0f ? step : World.Clock.DeltaTime)
        {
            trees.Position = rest + Axes.Right * random.Range(-shakeRate.X, shakeRate.X) +
                             Axes.Forward * random.Range(-shakeRate.Z, shakeRate.Z);
            if (step > 0f) yield return new WaitSeconds(step);
            else yield return null;
            if (trees == null) yield break;
        }
        trees.Position = rest;
    }

    /// <summary>Tree <paramref name="index"/> falls: the standing trees give way to its falling object, and the halo goes.</summary>
    public void PlayTreeAnimationFunc(int index)
    {
        if (TreesTransform != null) TreesTransform.SceneObject.SetActive(false);
        if (index >= 0 && index < AnimatorTree.Length && AnimatorTree[index] != null) AnimatorTree[index].SceneObject.SetActive(true);
        if (Halo != null) Halo.SceneObject.SetActive(false);
    }

    /// <summary>The halo marks tree <paramref name="index"/>.</summary>
    public void SetHaloState(int index)
    {
        if (Halo == null || index < 0 || index >= TreeTrunks.Length) return;
        var parts = TreeTrunks[index].TreeTrunkParts;
        if (parts is not { Length: > 0 } || parts[0] == null) return;
        Halo.Position = parts[0].Transform.Position;
        Halo.SceneObject.SetActive(true);
    }

    /// <summary>Everything standing again, for the tile's next use.</summary>
    public void ResetTreeState()
    {
        StopRoutine(m_Shake);
        m_Shake = null;
        if (TreesTransform != null) TreesTransform.SceneObject.SetActive(true);
        foreach (var tree in AnimatorTree)
            if (tree != null) tree.SceneObject.SetActive(false);
        if (Halo != null) Halo.SceneObject.SetActive(false);
        foreach (var group in TreeTrunks)
        {
            if (group.TreeTrunkParts is null) continue;
            for (int i = 0; i < group.TreeTrunkParts.Length; i++)
                if (group.TreeTrunkParts[i] != null) group.TreeTrunkParts[i].SetActive(i == 0);
        }
    }
}
