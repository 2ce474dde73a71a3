namespace Engine.Rendering;

/// <summary>What a camera does to the target before drawing.</summary>
public enum CameraClear
{
    /// <summary>Draws the world's sky (its gradient or sky material) and clears depth.</summary>
    Sky,

    /// <summary>Fills with the camera's background colour and clears depth.</summary>
    SolidColor,

    /// <summary>Keeps what earlier cameras drew and clears depth only, so this camera draws on top.</summary>
    DepthOnly,

    /// <summary>Clears nothing.</summary>
    Nothing,
}
