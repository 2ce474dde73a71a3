/*
 * Checks SpriteAnimator and ColorGradient on a headless host created for each test, whose clock
 * moves when a test calls RunFrame. The animator tests get their object from Animator, which takes
 * its sprites from Frames, then step the host and compare the image's sprite with the animator's
 * frame array. The gradient test runs no frames: it passes meshes straight to ModifyMesh and reads
 * the vertex colours back through Rgb.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;

namespace Game.Tests.CameraInput;

public sealed class SpriteEffectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private Sprite[] Frames(int n)
    {
        // Each grid cell is 4×4 pixels, so three frames make a 12×4 sheet.
        var texture = new Texture(n * 4, 4) { Name = "Sheet" };
        return SpriteSheet.FromGrid(texture, n, 1).Frames();
    }

    private (SpriteAnimator Animator, UIImage Image) Animator(int frames, float speed, bool playAwake = true)
    {
        var obj = new SceneObject("Anim", m_Host.World);
        // Kept inactive until frames, speed and PlayAwake are set, so that activation starts the
        // animator with its settings in place.
        obj.SetActive(false);
        var image = obj.AddComponent<UIImage>();
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Frames = Frames(frames);
        animator.Speed = speed;
        animator.PlayAwake = playAwake;
        obj.SetActive(true);
        return (animator, image);
    }

    [Fact]
    public void FramesChangeEverySpeedSecondsOfTheDrivenClockAndTheActionFrameFiresOnEachWrap()
    {
        // 0.1 s a frame at 30 frames a second: three frames each, the first after a wrap too (the host's first
        // frame takes no time).
        var (animator, image) = Animator(3, 0.1f);
        animator.ActionFrame = 0;
        int fired = 0;
        animator.FrameEvent = () => fired++;
        var shown = new List<int>();
        for (int i = 0; i < 19; i++)
        {
            m_Host.RunFrame();
            shown.Add(Array.IndexOf(animator.Frames, image.Sprite));
        }
        // Entry i is read at i/30 s: entry 3, at 0.1 s, is the first to show frame 1, and entries
        // 9 and 18, at 0.3 s and 0.6 s, are the wraps to frame 0. Those two wraps are the count
        // below; the first showing of frame 0 adds nothing.
        Assert.Equal([0, 0, 0, 1, 1, 1, 2, 2, 2, 0, 0, 0, 1, 1, 1, 2, 2, 2, 0], shown);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void WithoutPlayAwakeFrameZeroShowsAndNothingMovesUntilPlayed()
    {
        var (animator, image) = Animator(3, 0.05f, playAwake: false);
        for (int i = 0; i < 10; i++) m_Host.RunFrame();
        Assert.Same(animator.Frames[0], image.Sprite);

        animator.Play();
        // Three host frames last about 0.1 s, enough to leave frame 0 at 0.05 s a frame but short
        // of the 0.15 s that would wrap back to it.
        for (int i = 0; i < 3; i++) m_Host.RunFrame();
        Assert.NotSame(animator.Frames[0], image.Sprite);
        animator.Pause();
        var paused = image.Sprite;
        for (int i = 0; i < 5; i++) m_Host.RunFrame();
        Assert.Same(paused, image.Sprite);

        animator.Stop();
        // No host frame runs in between, so Stop itself must put frame 0 back.
        Assert.Same(animator.Frames[0], image.Sprite);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void GradientColoursVerticesByHeightAndKeepsTheirAlpha()
    {
        var obj = new SceneObject("Text", m_Host.World);
        var gradient = obj.AddComponent<ColorGradient>();
        var mesh = new UIMesh();
        // The heights span 100, which puts the vertices at 0, 0.5 and 1 of the gradient: black,
        // 128 (half of 255, rounded) and white. The vertices' own red, green and blue are
        // replaced, not blended.
        foreach (float y in new[] { 10f, 60f, 110f }) mesh.AddVertex(new Vector2(0, y), new Color(0.2f, 0.4f, 0.6f, 0.3f), Vector2.Zero);

        gradient.ModifyMesh(mesh);
        Assert.Equal(((byte)0, (byte)0, (byte)0), Rgb(mesh.Vertices[0].Color));
        Assert.Equal(((byte)128, (byte)128, (byte)128), Rgb(mesh.Vertices[1].Color));
        Assert.Equal(((byte)255, (byte)255, (byte)255), Rgb(mesh.Vertices[2].Color));
        Assert.All(mesh.Vertices, v => Assert.Equal(0.3f, v.Color.A));

        // No height: the top colour. No vertices: nothing to do.
        var flat = new UIMesh();
        flat.AddVertex(Vector2.One, Color.Black, Vector2.Zero);
        gradient.topColor = new Color(1f, 0f, 0f);
        gradient.ModifyMesh(flat);
        Assert.Equal(((byte)255, (byte)0, (byte)0), Rgb(flat.Vertices[0].Color));
        gradient.ModifyMesh(new UIMesh());
    }

    private static (byte, byte, byte) Rgb(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }
}
