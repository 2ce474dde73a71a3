/*
 * Draws one small stage in a window, switches effects one after another and compares pixels of the
 * frames read back. The stage holds a ground plane, a floating cube that casts the mapped shadow,
 * an over-bright sphere for bloom, a red cube for saturation and an object with a blob shadow. The
 * camera turns world points into the pixels to read, and Frame draws anew after a change. The
 * steps build on each other: bloom is off before the red cube is read, and saturation is back at 0
 * before the shadows are measured.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.PostProcessing;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// Post-processing and shadows in a real window (under Xvfb where there is no display): bloom and saturation
/// change the picture when they are switched, and shadows are darker than the ground beside them, from the
/// shadow map at high quality and from a blob at low. Skipped, saying why, where no display can be had.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectsWindowTests : WindowTest
{
    public EffectsWindowTests() : base("effects-window") { }

    private static MeshRenderer Shape(World world, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color colour)
    {
        var obj = new SceneObject(name, world);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material.Color = colour;
        return r;
    }

    [SkippableFact]
    public void BloomSaturationAndShadowsShowInThePicture()
    {
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        using (host)
        {
            host.SetTargetFps(0);
            host.ShowFps = false;
            var world = host.World;
            var camera = ShadowStage.SetUp(world);
            Shape(world, "Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(4, 1, 4), new Color(0.55f, 0.6f, 0.5f));
            // The cube hangs between heights 3 and 4, so its shadow lies on open ground away from
            // the cube itself.
            var caster = Shape(world, "Caster", PrimitiveMesh.Cube, new Vector3(-4, 3.5f, 0), new Vector3(2.5f, 1, 2.5f), new Color(0.3f, 0.3f, 0.8f));
            // A colour of 3 lies far above the bloom threshold of 0.75 set below, while the
            // ground's components stay under it.
            var lamp = Shape(world, "Lamp", PrimitiveMesh.Sphere, new Vector3(4, 1.5f, 0), new Vector3(2, 2, 2), new Color(3f, 3f, 3f));
            // Without this the sphere would put a second mapped shadow on the ground whose
            // brightness is compared.
            lamp.CastShadows = false;
            var red = Shape(world, "Red", PrimitiveMesh.Cube, new Vector3(0, 0.75f, 5), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.9f, 0.1f, 0.1f));
            var character = new SceneObject("Character", world);
            character.Transform.Position = new Vector3(3, 0, -4);
            var blob = character.AddComponent<BlobShadow>();
            blob.Radius = 1.2f;
            blob.Opacity = 0.7f;
            var volume = new SceneObject("Volume", world).AddComponent<PostProcessVolume>();
            volume.FollowQuality = false;
            volume.Profile = new PostProcessProfile
            {
                Bloom = new Bloom { Threshold = 0.75f, Intensity = 1.5f, Scatter = 2f },
                ColorAdjustments = new ColorAdjustments(),
            };
            // The shadow map measured further down needs this level; level 0 later takes it away.
            world.Rendering.Quality.Level = 2;

            var withBloom = Frame(host);
            // What was drawn is counted where the overlay and the inspector read it.
            var stats = Engine.Diagnostics.FrameStats.Of(world);
            Assert.True(stats.DrawCalls > 3 && stats.Triangles > 1000, $"{stats.DrawCalls} draw calls, {stats.Triangles} triangles");
            // The four are the ground, the caster, the lamp and the red cube. The character with
            // its blob is not counted.
            Assert.Equal(4, stats.VisibleObjects);
            volume.Profile.Bloom.Active = false;
            var withoutBloom = Frame(host);

            // Bloom: the ground right beside the bright sphere glows.
            var lampScreen = camera.WorldToScreen(lamp.Transform.Position);
            // The sphere is scaled to a diameter of 2, hence a world radius of 1.
            float radius = ScreenRadius(camera, lamp.Transform.Position, 1f);
            int brighter = 0, around = 0;
            for (int i = 0; i < 16; i++)
            {
                // Sixteen points, 22.5 degrees apart, on a circle 1.35 times the sphere's radius,
                // so just outside its outline. Eight of them must be brighter by more than 0.04.
                float a = i * MathF.PI / 8f;
                int x = (int)(lampScreen.X + MathF.Cos(a) * radius * 1.35f), y = (int)(lampScreen.Y + MathF.Sin(a) * radius * 1.35f);
                around++;
                if (Brightness(withBloom.GetPixel(x, y)) > Brightness(withoutBloom.GetPixel(x, y)) + 0.04f) brighter++;
            }
            Assert.True(brighter >= around / 2, $"only {brighter} of {around} pixels around the bright sphere glow");

            // Saturation −100: the red cube turns grey.
            var redScreen = camera.WorldToScreen(red.Transform.Position + new Vector3(0, 0.76f, 0));
            // The cube's top face is at 0.75 + 0.75 = 1.5, and the point read is at 1.51, so the
            // pixel shows the top face and not a side.
            var vivid = withoutBloom.GetPixel((int)redScreen.X, (int)redScreen.Y);
            volume.Profile.ColorAdjustments!.Saturation = -100f;
            var grey = Frame(host).GetPixel((int)redScreen.X, (int)redScreen.Y);
            Assert.True(vivid.R > vivid.G + 0.3f, $"red cube pixel is {vivid}");
            Assert.True(MathF.Abs(grey.R - grey.G) < 0.03f && MathF.Abs(grey.G - grey.B) < 0.03f, $"desaturated pixel is {grey}");
            // Put back so that the shadow pictures are taken in the stage's own colours.
            volume.Profile.ColorAdjustments.Saturation = 0f;

            // The shadow map: straight down the light from the caster, the ground is darker than beside the shadow.
            var shadowed = Frame(host);
            var light = Vector3.Normalize(world.Rendering.Settings.LightDirection);
            // Follows the light from the caster down to height 0. With a light Y of -0.7, for
            // example, the factor is 3.5 / 0.7 = 5 light lengths. The light must point downwards:
            // a Y of 0 would divide by zero, and a positive one would put the point on the wrong
            // side.
            var shadowPoint = caster.Transform.Position + light * (-caster.Transform.Position.Y / light.Y);
            AssertDarker(shadowed, camera, shadowPoint, shadowPoint + new Vector3(0, 0, -4.5f), "shadow map");

            // Low quality: no shadow map, a blob under the character instead.
            world.Rendering.Quality.Level = 0;
            var low = Frame(host);
            // 2.5 units aside is well outside the blob's radius of 1.2.
            AssertDarker(low, camera, character.Transform.Position, character.Transform.Position + new Vector3(-2.5f, 0, 0), "blob shadow");
            var noMapShadow = camera.WorldToScreen(shadowPoint);
            var beside = camera.WorldToScreen(shadowPoint + new Vector3(0, 0, -4.5f));
            // The limit is the margin of AssertDarker, so the spot that had to be darker by more
            // than 0.08 must now differ by less.
            Assert.True(MathF.Abs(Brightness(Pixel(low, noMapShadow)) - Brightness(Pixel(low, beside))) < 0.08f,
                "a map shadow is drawn at low quality");
        }
    }

    /// <summary>
    /// Screen points are in a 1280 × 720 window, but the picture may have another size. In one 640
    /// wide, x = 800 is read at 400.
    /// </summary>
    private static Color Pixel(Texture t, Vector3 screen) => t.GetPixel((int)(screen.X * t.Width / 1280f), (int)(screen.Y * t.Height / 720f));

    private static void AssertDarker(Texture picture, Camera camera, Vector3 inShadow, Vector3 beside, string what)
    {
        var a = Pixel(picture, camera.WorldToScreen(inShadow));
        var b = Pixel(picture, camera.WorldToScreen(beside));
        Assert.True(Brightness(a) < Brightness(b) - 0.08f, $"{what}: {a} is not darker than the ground beside it, {b}");
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// Measures along world X only, so the camera must see that axis roughly from the side; looking
    /// along it would shrink the result.
    /// </summary>
    private static float ScreenRadius(Camera camera, Vector3 centre, float worldRadius)
    {
        var a = camera.WorldToScreen(centre);
        var b = camera.WorldToScreen(centre + new Vector3(worldRadius, 0, 0));
        return MathF.Abs(b.X - a.X);
    }

    /// <summary>
    /// Runs several frames before reading, so that a setting changed just before the call is in the
    /// picture returned.
    /// </summary>
    private static Texture Frame(WindowHost host)
    {
        host.RunFrames(3);
        return host.ReadLastFrame()!;
    }
}
