namespace Engine.Rendering;

/// <summary>
/// Up to four bones moving one vertex: bone indices into the skin's bones and their weights. Weights of a vertex
/// add up to 1; unused entries have weight 0.
/// </summary>
public struct BoneWeights
{
    public int Bone0, Bone1, Bone2, Bone3;
    public float Weight0, Weight1, Weight2, Weight3;

    public BoneWeights(int bone0, float weight0, int bone1 = 0, float weight1 = 0, int bone2 = 0, float weight2 = 0,
        int bone3 = 0, float weight3 = 0)
    {
        Bone0 = bone0; Weight0 = weight0;
        Bone1 = bone1; Weight1 = weight1;
        Bone2 = bone2; Weight2 = weight2;
        Bone3 = bone3; Weight3 = weight3;
    }

    /// <summary>The same bones with weights scaled to add up to 1 (all on the first bone when they add up to 0).</summary>
    public readonly BoneWeights Normalized()
    {
        float sum = Weight0 + Weight1 + Weight2 + Weight3;
        if (sum <= 1e-8f) return new BoneWeights(Bone0, 1f, Bone1, 0, Bone2, 0, Bone3, 0);
        float k = 1f / sum;
        return new BoneWeights(Bone0, Weight0 * k, Bone1, Weight1 * k, Bone2, Weight2 * k, Bone3, Weight3 * k);
    }
}
