using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>Builds navigation meshes at run time from tagged geometry over a box.</summary>
public static class NavigationMeshBuilder
{
    /// <summary>
    /// Each component of <paramref name="v"/> rounded down to a multiple of the same component of
    /// <paramref name="quantum"/>: (q.x·⌊v.x/q.x⌋, q.y·⌊v.y/q.y⌋, q.z·⌊v.z/q.z⌋). A zero (or non-finite) quantum
    /// leaves that component as it is instead of making it NaN.
    /// </summary>
    public static Vector3 Quantize(Vector3 v, Vector3 quantum) =>
        new(Quantize(v.X, quantum.X), Quantize(v.Y, quantum.Y), Quantize(v.Z, quantum.Z));

    private static float Quantize(float v, float q) => q != 0f && float.IsFinite(q) ? q * MathF.Floor(v / q) : v;

    /// <summary>The build box of a map: centre = <see cref="Quantize"/>(centre, 0.1 × size), size as given.</summary>
    public static Bounds QuantizedBounds(Vector3 center, Vector3 size) => new(Quantize(center, 0.1f * size), size);

    /// <summary>The geometry of every active, enabled <see cref="NavigationSourceTag"/> of the world that reaches into <paramref name="box"/>.</summary>
    public static void CollectSources(World world, Bounds box, List<NavigationBuildSource> results)
    {
        results.Clear();
        var system = NavigationSystem.Of(world);
        var scratch = new List<NavigationBuildSource>();
        foreach (var tag in system.Tags)
        {
            scratch.Clear();
            tag.CollectSources(scratch);
            foreach (var source in scratch)
                if (Reaches(source, box)) results.Add(source);
        }
    }

    /// <summary>Builds <paramref name="data"/> again at once. A degenerate box or settings are refused (logged, data kept, false).</summary>
    public static bool UpdateNavigationMesh(NavigationMesh data, NavigationBuildSettings settings, IReadOnlyList<NavigationBuildSource> sources, Bounds box)
    {
        var checkedSources = Check(settings, sources, box);
        if (checkedSources is null) return false;
        data.Replace(WalkableGrid.Build(settings, checkedSources, box));
        return true;
    }

    /// <summary>
    /// Builds <paramref name="data"/> again on a worker; the new mesh takes effect in the next frame's navigation
    /// slot of <paramref name="world"/>. Null (logged) for a degenerate box or settings.
    /// </summary>
    public static NavigationBuildOperation? UpdateNavigationMeshAsync(World world, NavigationMesh data, NavigationBuildSettings settings,
        IReadOnlyList<NavigationBuildSource> sources, Bounds box)
    {
        var checkedSources = Check(settings, sources, box);
        if (checkedSources is null) return null;
        var work = Task.Run(() => WalkableGrid.Build(settings, checkedSources, box));
        var operation = new NavigationBuildOperation(data, work, world.Clock.FrameCount);
        NavigationSystem.Of(world).AddOperation(operation);
        return operation;
    }

    private static NavigationBuildSource[]? Check(NavigationBuildSettings settings, IReadOnlyList<NavigationBuildSource> sources, Bounds box)
    {
        if (!box.IsValid)
        {
            Diagnostics.Log.Error($"Navigation build refused: the box {box} is empty or not finite");
            return null;
        }
        if (settings is null || !settings.IsValid)
        {
            Diagnostics.Log.Error($"Navigation build refused: settings {settings} are out of range");
            return null;
        }
        double cells = Math.Ceiling(box.Size.X / settings.CellSize) * Math.Ceiling(box.Size.Z / settings.CellSize);
        if (cells > settings.MaximumCells)
        {
            Diagnostics.Log.Error($"Navigation build refused: the box {box} needs {cells} cells, more than {settings.MaximumCells}");
            return null;
        }
        var kept = new List<NavigationBuildSource>(sources.Count);
        foreach (var source in sources)
        {
            if (Finite(source.Transform) && float.IsFinite(source.Size.X) && float.IsFinite(source.Size.Y) && float.IsFinite(source.Size.Z))
                kept.Add(source);
            else Diagnostics.Log.Error("Navigation build: left out a source whose placement or size is not finite");
        }
        return kept.ToArray();
    }

    private static bool Reaches(in NavigationBuildSource source, Bounds box)
    {
        var m = source.Transform;
        var half = Vector3.Abs(source.Size) * 0.5f;
        var extents = Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * half.X + Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * half.Y +
                      Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * half.Z;
        var b = new Bounds { Center = m.Translation, Extents = extents };
        return Finite(m) && b.Intersects(box);
    }

    private static bool Finite(in Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            if (!float.IsFinite(m[r, c])) return false;
        return true;
    }
}
