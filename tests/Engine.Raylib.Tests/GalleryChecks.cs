using System.Diagnostics;
using System.Numerics;
using Desktop;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// The animation gallery in a real window: two pictures a quarter of a second apart differ where the figures move,
/// and the device's skinning puts the bending tube's tip where the CPU skinning does. Runs inside the one window
/// test of the process (the native layer has one window per process).
/// </summary>
internal static class GalleryChecks
{
    public static void FiguresMoveAndTheDeviceSkinsAsTheCpuDoes(WindowHost host, string directory)
    {
        var world = host.World;
        // The game that ran before in this window keeps objects across scene loads (its camera, canvas, level):
        // the gallery is a stage of its own.
        foreach (var kept in world.SurvivorScene.Roots.ToArray()) world.Destroy(kept);
        host.RunFrame();
        Assert.True(GameFramwork.FirstScene.Load(world, Path.Combine(AppContext.BaseDirectory, "scenes", "Gallery.json"),
            BuiltinAssets.Resolve, out var sceneError), sceneError);
        AnimationGallery? gallery = null;
        var clock = Stopwatch.StartNew();
        while ((gallery ??= world.FindFirst<AnimationGallery>()) is null || gallery!.Models.Count() < 2)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the gallery's figures did not arrive");
            host.RunFrame();
        }
        host.RunFrames(3);
        var first = Shot(host, directory, "gallery-1.png");
        float start = world.Clock.Time;
        while (world.Clock.Time < start + 0.25f) host.RunFrame();
        var second = Shot(host, directory, "gallery-2.png");

        var camera = Camera.Main!;
        int moved = 0, movedElsewhere = 0;
        var boxes = gallery.Models.Select(m => ScreenBox(camera, m.GetComponent<SkinnedRenderer>()!)).ToList();
        for (int y = 0; y < second.Height; y += 2)
        for (int x = 0; x < second.Width; x += 2)
        {
            if (Near(first.GetPixel(x, y), second.GetPixel(x, y))) continue;
            if (boxes.Any(b => b.Contains(new Vector2(x, y)))) moved++;
            else movedElsewhere++;
        }
        Assert.True(moved > 200, $"only {moved} pixels changed around the figures in a quarter of a second");
        Assert.True(movedElsewhere < moved / 10, $"{movedElsewhere} pixels changed away from the figures, {moved} around them");

        // The tube's axis near its tip, where the CPU skinning puts it, is drawn in the tube's red. A ring of the
        // red part just below the cap, not the cap itself: seen from the side the cap's centre lies on the outline,
        // where a picture drawn below window resolution (middle quality) blends it with the sky.
        var tube = gallery.Models.Single(m => m.Name.StartsWith("BendingTube")).GetComponent<SkinnedRenderer>()!;
        var skinned = Skin(tube);
        var tip = Vector3.Zero;
        int count = 0;
        var mesh = tube.Mesh!.Data;
        for (int v = 0; v < mesh.VertexCount; v++)
            if (mesh.Positions[v].Y is > 1.6f and < 1.9f) { tip += skinned[v]; count++; }
        var at = camera.WorldToScreen(tip / count);
        var pixel = second.GetPixel((int)at.X, (int)at.Y);
        Assert.True(pixel.R > pixel.G + 0.2f && pixel.R > pixel.B + 0.2f, $"the tube near its tip at {at} is {pixel}, not the tube's red");
    }

    private static Texture Shot(WindowHost host, string directory, string name)
    {
        var path = Path.Combine(directory, name);
        Assert.True(host.SaveScreenshot(path));
        return TextureFiles.FromPng(File.ReadAllBytes(path))!;
    }

    private static Vector3[] Skin(SkinnedRenderer renderer)
    {
        var matrices = new Matrix4x4[renderer.Mesh!.Skin!.Bones.Length];
        renderer.ComputeSkinMatrices(matrices);
        var positions = new Vector3[renderer.Mesh.Data.VertexCount];
        renderer.SkinVertices(matrices, positions, new Vector3[positions.Length]);
        return positions;
    }

    /// <summary>Where the skinned mesh lies on the screen, widened a little for the motion between the pictures.</summary>
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
    }

    private static Box ScreenBox(Camera camera, SkinnedRenderer renderer)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in Skin(renderer))
        {
            var s = camera.WorldToScreen(p);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        min -= new Vector2(60);
        max += new Vector2(60);
        return new Box(min, max);
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.03f && MathF.Abs(a.G - b.G) < 0.03f && MathF.Abs(a.B - b.B) < 0.03f;
}
