using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace Engine.Raylib.Tests;

/// <summary>The stage of the window tests that look at shadows: a light slanted towards the camera, so a caster's
/// shadow falls on ground the caster does not hide, no fog, and a camera looking down on the origin.</summary>
internal static class ShadowStage
{
    public static Camera SetUp(World world)
    {
        var settings = world.Rendering.Settings;
        settings.LightDirection = new Vector3(0f, -1f, -0.6f);
        settings.LightColor = new Color(0.9f, 0.9f, 0.85f);
        settings.FogEnabled = false;
        var camera = new SceneObject("Camera", world).AddComponent<Camera>();
        camera.IsMain = true;
        camera.Transform.Position = new Vector3(0, 14, -12);
        camera.Transform.EulerAngles = new Vector3(48, 0, 0);
        return camera;
    }
}
