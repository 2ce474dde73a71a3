using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas seen through a UI camera stands in front of it, filling its view. It is placed again only when that
/// placement would change; whatever changed, it must be where a fresh placement puts it.
/// </summary>
public class CanvasCameraPlacementTests : UIFixture
{
    [Fact]
    public void TheCanvasFollowsEveryChangeOfCameraParentAndItsOwnPlacement()
    {
        var holder = new SceneObject("UIRoot");
        var camera = new SceneObject("UICamera").AddComponent<Camera>();
        camera.Transform.SetParent(holder.Transform, false);
        var canvas = MakeCanvas("Dui");
        canvas.Transform.SetParent(holder.Transform, false);
        canvas.Camera = camera;
        canvas.PlaneDistance = 50f;
        var (_, image) = MakeButton(canvas.Transform, "Bar", new Vector2(600, 300), new Vector2(80, 40));

        void Check(string what)
        {
            m_Host.RunFrames(1);
            var expected = camera.ScreenToWorld(new Vector3(0, 0, 50f));
            Assert.True(Vector3.Distance(expected, canvas.Transform.Position) < 1e-3f, $"{what}: {canvas.Transform.Position} vs {expected}");
            Assert.True(Quaternion.Dot(camera.Transform.Rotation, canvas.Transform.Rotation) > 0.99999f, what);
            // One canvas unit is one pixel at this height: the bar's screen rect is where it was laid out.
            Assert.True(image.ContainsScreenPoint(new Vector2(640, 320)), what);
            Assert.False(image.ContainsScreenPoint(new Vector2(590, 320)), what);
            var unit = canvas.Transform.LossyScale.Y;
            float expectedUnit = 2f * 50f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / 720f;
            Assert.True(MathF.Abs(unit - expectedUnit) < 1e-5f, $"{what}: unit {unit} vs {expectedUnit}");
        }

        Check("first layout");
        Check("nothing changed");
        camera.Transform.Position = new Vector3(3, -2, 7);
        Check("camera moved");
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f);
        Check("camera turned");
        camera.FieldOfView = 40f;
        Check("field of view");
        holder.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Check("parent scaled");
        holder.Transform.Position = new Vector3(-5, 1, 0);
        Check("parent moved with the camera");
        canvas.Transform.Position = new Vector3(100, 100, 100);
        Check("canvas moved by code");
        canvas.Transform.LocalScale = Vector3.One;
        Check("canvas rescaled by code");
    }
}
