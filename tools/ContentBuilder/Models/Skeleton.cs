namespace ContentBuilder.Models;

/// <summary>
/// Bones in parent-before-child order with their bind positions. A bone's path is the chain of names from the
/// root down, '/'-separated ("Bip001/Bip001 Pelvis/Bip001 Spine"), which is how clips name the objects they move.
/// </summary>
public sealed class Skeleton
{
    private readonly List<Bone> m_Bones = new();
    private readonly Dictionary<string, int> m_Index = new(StringComparer.Ordinal);
    private readonly List<Vec3> m_World = new();

    public IReadOnlyList<Bone> Bones => m_Bones;

    public Bone Root => m_Bones[0];

    /// <summary>Adds a bone under <paramref name="parent"/> (empty for the root, which must come first); false for a repeated name or an unknown parent.</summary>
    public bool TryAdd(string name, string parent, Vec3 offset, out string problem)
    {
        problem = "";
        if (m_Index.ContainsKey(name))
        {
            problem = $"a second bone \"{name}\"";
            return false;
        }
        int parentIndex = -1;
        if (parent.Length == 0)
        {
            if (m_Bones.Count > 0)
            {
                problem = $"\"{name}\" has no parent, but the skeleton already has its root \"{Root.Name}\"";
                return false;
            }
        }
        else if (!m_Index.TryGetValue(parent, out parentIndex))
        {
            problem = $"the parent \"{parent}\" of \"{name}\" is not a bone above it";
            return false;
        }
        m_Index[name] = m_Bones.Count;
        m_Bones.Add(new Bone(name, parentIndex, offset));
        m_World.Add(parentIndex < 0 ? offset : m_World[parentIndex] + offset);
        return true;
    }

    public int IndexOf(string name) => m_Index.TryGetValue(name, out int i) ? i : -1;

    public bool Contains(string name) => m_Index.ContainsKey(name);

    /// <summary>The bind position of a bone's head in the model's space.</summary>
    public Vec3 WorldPosition(int bone) => m_World[bone];

    public string PathOf(int bone)
    {
        var names = new List<string>();
        for (int b = bone; b >= 0; b = m_Bones[b].Parent) names.Add(m_Bones[b].Name);
        names.Reverse();
        return string.Join('/', names);
    }

    public IEnumerable<int> ChildrenOf(int bone)
    {
        for (int i = 0; i < m_Bones.Count; i++)
            if (m_Bones[i].Parent == bone) yield return i;
    }
}
