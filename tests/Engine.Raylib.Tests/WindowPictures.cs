using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace Engine.Raylib.Tests;

/// <summary>What the window tests that play the game compare pictures with.</summary>
internal static class WindowPictures
{
    /// <summary>The next frame drawn with <paramref name="hidden"/> switched off (then on again), taken by <paramref name="shot"/>.</summary>
    public static Texture ShotWithout(WindowHost host, IEnumerable<SceneObject> hidden, Func<string, Texture> shot, string name)
    {
        var list = hidden.ToList();
        foreach (var o in list) o.SetActive(false);
        host.RunFrames(1);
        var picture = shot(name);
        foreach (var o in list) o.SetActive(true);
        return picture;
    }

    /// <summary>Pixels of <paramref name="area"/> (every second one each way) that differ clearly between two pictures.</summary>
    public static int Differing(Texture a, Texture b, UIRectangle area)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)area.Min.Y); y < Math.Min(a.Height, (int)area.Max.Y); y += 2)
        for (int x = Math.Max(0, (int)area.Min.X); x < Math.Min(a.Width, (int)area.Max.X); x += 2)
        {
            var p = a.GetPixel(x, y);
            var q = b.GetPixel(x, y);
            if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) > 0.15f) count++;
        }
        return count;
    }
}

/// <summary>An event handler released when the test's scope ends.</summary>
internal sealed class Subscription(IRelease handle) : IDisposable
{
    public void Dispose() => handle.Release();
}
