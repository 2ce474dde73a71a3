namespace ContentBuilder.Models;

/// <summary>
/// One bone of a skeleton: its name, its parent's index (−1 for the root) and where its head sits in its
/// parent's frame. Bones bind unrotated, so every bone's frame is aligned with the model's axes (+X right,
/// +Y up, +Z forward, the way the character faces) and a clip's rotations read as turns about those axes.
/// </summary>
public sealed record Bone(string Name, int Parent, Vec3 Offset);
