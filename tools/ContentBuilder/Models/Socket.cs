namespace ContentBuilder.Models;

/// <summary>
/// A named empty point that rides on a bone ("" for the model's root object): weapon mounts, the orbit pivot,
/// the centre anchor, hand anchors for effects.
/// </summary>
public sealed record Socket(string Name, string Bone, Vec3 Offset, Vec3 Euler);
