using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// Models take the shadow map as the built-in shapes do: a shape's shadow darkens a model's ground (the programs
/// without and with a texture) at the qualities that have a map, and not at low, where there is none. In a real
/// window (under Xvfb where there is no display); skipped, saying why, where none can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModelShadowWindowTests : WindowTest
{
    public ModelShadowWindowTests() : base("model-shadow-window") { }

    /// <summary>A square of <paramref name="size"/> units at y = 0 facing up, as a model (no skin).</summary>
    private static MeshAsset Ground(float size)
    {
        float h = size / 2f;
        var data = new MeshData(
            [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            [Engine.Maths.Axes.Up, Engine.Maths.Axes.Up, Engine.Maths.Axes.Up, Engine.Maths.Axes.Up],
            [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            [0, 1, 2, 0, 2, 3]);
        return new MeshAsset("Ground", data);
    }

    [SkippableFact]
    public void AShapesShadowFallsOnAModelAtMiddleAndHighAndNotAtLow()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        using (host)
        {
            host.SetTargetFps(0);
            host.ShowFps = false;
            var world = host.World;
            var camera = ShadowStage.SetUp(world);
            var ground = new SceneObject("Ground", world).AddComponent<SkinnedRenderer>();
            ground.Mesh = Ground(20f);
            ground.Material.Color = new Color(0.55f, 0.6f, 0.5f);
            var caster = new SceneObject("Caster", world);
            caster.Transform.Position = new Vector3(-4, 3.5f, 0);
            caster.Transform.LocalScale = new Vector3(2.5f, 1, 2.5f);
            var shape = caster.AddComponent<MeshRenderer>();
            shape.Mesh = PrimitiveMesh.Cube;
            shape.Material.Color = new Color(0.3f, 0.3f, 0.8f);
            var light = Vector3.Normalize(world.Rendering.Settings.LightDirection);
            var inShadow = caster.Transform.Position + light * (-caster.Transform.Position.Y / light.Y);
            var beside = inShadow + new Vector3(0, 0, -4.5f);

            var texture = new Texture(2, 2, TextureFormat.Rgba32);
            texture.Fill(Color.White);
            foreach (var textured in new[] { false, true })
            {
                ground.Material.Texture = textured ? texture : null;
                foreach (int level in new[] { 1, 2 })
                {
                    world.Rendering.Quality.Level = level;
                    var picture = Frame(host);
                    var a = Pixel(picture, camera.WorldToScreen(inShadow));
                    var b = Pixel(picture, camera.WorldToScreen(beside));
                    Assert.True(Brightness(a) < Brightness(b) - 0.08f,
                        $"quality {level}, textured {textured}: {a} in the shadow is not darker than the model's ground beside it, {b}");
                }
            }

            world.Rendering.Quality.Level = 0;
            var low = Frame(host);
            float difference = Brightness(Pixel(low, camera.WorldToScreen(inShadow))) - Brightness(Pixel(low, camera.WorldToScreen(beside)));
            Assert.True(MathF.Abs(difference) < 0.03f, $"a map shadow is drawn on the model at low quality ({difference})");
        }
    }

    private static Color Pixel(Texture t, Vector3 screen) => t.GetPixel((int)(screen.X * t.Width / 1280f), (int)(screen.Y * t.Height / 720f));

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    private static Texture Frame(WindowHost host)
    {
        host.RunFrames(3);
        return host.ReadLastFrame()!;
    }
}
