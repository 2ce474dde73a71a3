using Engine.Core;
using Engine.Raylib;
using Engine.Raylib.Tests;
using Engine.Rendering;
using Engine.UI;
using GameFramwork;
using HotScripts.Screens;

namespace Game.Tests.Screens;

/// <summary>
/// Every screen drawn in a real window in the three languages, each saved as a picture (kept in the folder named by
/// SCREEN_SHOTS when it is set, for a person to look at): every text is drawn inside its box. Skipped, saying why,
/// where no display can be had.
/// </summary>
[Collection("GameStatics")]
public sealed class ScreenWindowTests : IDisposable
{
    private readonly string m_Directory = Path.Combine(Path.GetTempPath(), "screen-window-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(m_Directory, recursive: true); }
        catch (IOException) { }
    }

    [SkippableFact]
    public void EachScreenIsDrawnWithItsTextsInsideTheirBoxesInEveryLanguage()
    {
        GameStatics.Reset();
        using var window = TestWindow.Open(m_Directory);
        var host = window.Host;
        host.SetTargetFps(0);
        var world = host.World;
        var camera = new SceneObject("Main Camera", world).AddComponent<Camera>();
        camera.IsMain = true;
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Color.Parse("#6f9a5a");
        var set = ScreenSet.Build(world);
        var hud = set.Screens.Single(s => s.Name == "Hud").Root;
        string shots = Environment.GetEnvironmentVariable("SCREEN_SHOTS") is { Length: > 0 } kept ? kept : m_Directory;
        Directory.CreateDirectory(shots);
        var problems = new List<string>();
        foreach (var language in ScreenSet.Languages)
        {
            LocalizationTable.Of(world).Language = language;
            foreach (var (name, root) in set.Screens)
            {
                foreach (var (_, other) in set.Screens) other.SetActive(false);
                // The panels of a level are seen over the level's display.
                if (name is "Won" or "Lost" or "Settings" or "Pause" or "Battle" or "Skills" or "PlayerEvents") hud.SetActive(true);
                // A battle as the player sees it: the skill bar with the battle panel.
                if (name is "Skills") set.Screens.Single(s => s.Name == "Battle").Root.SetActive(true);
                root.SetActive(true);
                host.RunFrames(6);
                var path = Path.Combine(shots, $"{name}-{language}.png");
                Assert.True(host.SaveScreenshot(path), path);
                var shot = TextureFiles.FromPng(File.ReadAllBytes(path))!;
                foreach (var text in root.GetComponentsInChildren<UIText>())
                {
                    if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(text.Text)) continue;
                    var box = text.Rect.GetScreenRect();
                    if (!Drawn(shot, text.BlockRect, text.Color))
                        problems.Add($"{language} {name}: \"{text.Text}\" does not show in {text.BlockRect}");
                    if (!Inside(text.BlockRect, box)) problems.Add($"{language} {name}: \"{text.Text}\" leaves its box {box}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>Some pixels of the block are near the text's colour.</summary>
    private static bool Drawn(Texture shot, Engine.UI.UIRectangle block, Color colour)
    {
        int near = 0;
        for (int y = (int)block.Min.Y; y < (int)block.Max.Y; y++)
        for (int x = (int)block.Min.X; x < (int)block.Max.X; x++)
        {
            if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
            var p = shot.GetPixel(x, y);
            if (MathF.Abs(p.R - colour.R) + MathF.Abs(p.G - colour.G) + MathF.Abs(p.B - colour.B) < 0.25f) near++;
        }
        return near >= 4;
    }

    private static bool Inside(Engine.UI.UIRectangle inner, Engine.UI.UIRectangle outer) =>
        inner.Min.X >= outer.Min.X - 1f && inner.Min.Y >= outer.Min.Y - 1f &&
        inner.Max.X <= outer.Max.X + 1f && inner.Max.Y <= outer.Max.Y + 1f;
}
