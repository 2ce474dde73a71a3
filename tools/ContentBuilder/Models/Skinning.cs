namespace ContentBuilder.Models;

/// <summary>
/// Skin weights by rigid part assignment: every vertex follows the bone its part names. A part with a blend
/// distance softens its joint: a vertex within that distance of the bone's head shares its weight with the parent
/// bone, half and half at the head and fully the bone's own at the edge, so elbows and knees bend without tearing.
/// Weights are computed in single precision so that the two always sum to exactly 1 as written.
/// </summary>
public static class Skinning
{
    /// <summary>The skinned mesh of the faces, or null with the first face whose bone the skeleton lacks.</summary>
    public static ModelMesh? Bind(Shape shape, Skeleton skeleton, out string missingBone)
    {
        missingBone = "";
        var rigid = ModelMesh.Rigid(shape);
        var joints = new int[rigid.VertexCount * ModelMesh.Influences];
        var weights = new float[rigid.VertexCount * ModelMesh.Influences];
        int v = 0;
        foreach (var face in shape.Faces)
        {
            int bone = skeleton.IndexOf(face.Bone);
            if (bone < 0)
            {
                missingBone = face.Bone;
                return null;
            }
            int parent = skeleton.Bones[bone].Parent;
            var head = skeleton.WorldPosition(bone);
            for (int corner = 0; corner < 3; corner++, v++)
            {
                int at = v * ModelMesh.Influences;
                joints[at] = bone;
                weights[at] = 1f;
                if (face.Blend <= 0 || parent < 0) continue;
                double d = (rigid.Positions[v] - head).Length;
                if (d >= face.Blend) continue;
                float own = (float)(0.5 + 0.5 * d / face.Blend);
                weights[at] = own;
                joints[at + 1] = parent;
                // Exact in single precision for own in [0.5, 1], so own + rest == 1.
                weights[at + 1] = 1f - own;
            }
        }
        return new ModelMesh
        {
            Positions = rigid.Positions, Normals = rigid.Normals, Colours = rigid.Colours, Joints = joints, Weights = weights,
        };
    }

    /// <summary>The first vertex whose weights do not sum to 1 or that names a bone outside the skeleton, or −1.</summary>
    public static int FirstBadVertex(ModelMesh mesh, int boneCount)
    {
        if (mesh.Joints is null || mesh.Weights is null) return -1;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            float sum = 0;
            for (int k = 0; k < ModelMesh.Influences; k++)
            {
                int at = v * ModelMesh.Influences + k;
                float w = mesh.Weights[at];
                if (w < 0 || (w > 0 && (mesh.Joints[at] < 0 || mesh.Joints[at] >= boneCount))) return v;
                sum += w;
            }
            if (Math.Abs(sum - 1f) > 1e-6f) return v;
        }
        return -1;
    }
}
