using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;

namespace GameFramwork;

public static partial class ToolKit
{
    /// <summary>The native object whose methods the bridge calls: the running activity.</summary>
    private const string ActivityClass = "currentActivity";

    /// <summary>
    /// Calls a method of the phone build's activity with one text argument. Where there is no native side (the
    /// desktop), the application services log the call and ignore it.
    /// </summary>
    public static void CallAndroidMethod(string methodName, string parms) => CallActivity(methodName, [parms]);

    public static void CallAndroidMethod(string methodName) => CallActivity(methodName, []);

    private static void CallActivity(string methodName, object[] args)
    {
        if (string.IsNullOrEmpty(methodName))
        {
            Log.Error("CallAndroidMethod: no method name");
            return;
        }
        var app = World.Current?.App;
        if (app is null)
        {
            Log.Error($"CallAndroidMethod {methodName}: no host runs on this thread");
            return;
        }
        app.CallPlatformMethod(ActivityClass, methodName, args);
    }

    /// <summary>
    /// The main camera's picture at the screen's size, as 24-bit RGB, in a sprite over the whole texture with its
    /// pivot at the lower-left corner; null, logged, without a main camera. The off-screen target is the backend's
    /// and is released before this returns.
    /// </summary>
    public static Sprite? CaptureMainCamera()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Error("CaptureMainCamera: there is no main camera");
            return null;
        }
        var screen = camera.Screen;
        var texture = camera.RenderToTexture(screen.Width, screen.Height, TextureFormat.Rgb24);
        texture.Name = "CaptureMainCamera";
        return Sprite.Whole(texture, Vector2.Zero);
    }

    /// <summary>A screen point as a centre-based position inside <paramref name="rect"/> (its laid-out size).</summary>
    public static Vector2 GetUIPosition(Vector2 screenPosition, UIRect rect)
    {
        if (rect is null)
        {
            Log.Error("GetUIPosition: no rect");
            return Vector2.Zero;
        }
        var size = rect.ComputedSize != Vector2.Zero ? rect.ComputedSize : rect.Size;
        return GetUIPosition(screenPosition, size);
    }

    /// <summary>
    /// A screen point (pixels, lower-left origin) as a position inside a UI rectangle of <paramref name="rectSize"/>
    /// whose origin is its centre: ((x − w/2) × sw / w, (y − h/2) × sh / h), with w/2 and h/2 integer halves.
    /// </summary>
    public static Vector2 GetUIPosition(Vector2 screenPosition, Vector2 rectSize)
    {
        var screen = Screen.Current;
        if (screen is null || screen.Width <= 0 || screen.Height <= 0)
        {
            Log.Error("GetUIPosition: no screen");
            return Vector2.Zero;
        }
        int w = screen.Width, h = screen.Height;
        return new Vector2(
            (screenPosition.X - w / 2) * rectSize.X / w,
            (screenPosition.Y - h / 2) * rectSize.Y / h);
    }

    /// <summary>Distance between two points on the ground plane: heights ignored.</summary>
    public static float DistanceWithoutY(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Puts the object and all its descendants on <paramref name="layer"/>; a missing transform does nothing.</summary>
    public static void SetLayer(Transform? trans, int layer) => trans?.SceneObject.SetLayerRecursively(layer);
}
