namespace Engine.Effects;

/// <summary>How a transparent effect is laid over what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Mixed by its alpha: smoke, dust, leaves, splashes.</summary>
    Alpha,

    /// <summary>Added to what is behind it: sparks, glows, magic.</summary>
    Additive,
}
