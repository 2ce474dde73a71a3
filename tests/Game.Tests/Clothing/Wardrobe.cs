using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using GameFramwork;

namespace Game.Tests.Clothing;

/// <summary>
/// A small character and its garments as templates: a skeleton "Bip001" → "Bip001 Spine" → "Bip001 Spine2" (with the
/// neck, head and wrist bones), a skinned body, and parts of every kind — a skinned shirt on Spine and Spine2 that
/// brings its own copy of the skeleton, rigid parts, a cloth-simulated hood, a shirt skinned on a bone the body
/// lacks, and a part without any mesh.
/// </summary>
internal sealed class Wardrobe
{
    private readonly Dictionary<string, ISharedAsset> m_Assets = new(StringComparer.Ordinal);

    static Wardrobe() => ComponentTypes.Register(typeof(RoleClothing).Assembly);

    public Wardrobe()
    {
        Mesh("BodyMesh", "Bip001", "Bip001 Spine", "Bip001 Spine2");
        Mesh("ShirtMesh", "Bip001 Spine", "Bip001 Spine2");
        Mesh("TailShirtMesh", "Bip001 Spine", "Bip001 Tail");
        foreach (var name in new[] { "DefaultShirt", "RedShirt" }) Skinned(name, "ShirtMesh");
        Skinned("TailShirt", "TailShirtMesh");
        foreach (var name in new[] { "DefaultBand", "LeftBand", "RightBand", "Hat", "DefaultHat", "Amulet" }) Rigid(name);
        Template("Hood", """
            { "name": "Hood",
              "components": [ { "type": "GameFramwork.MagicMeshInfo", "fields": {
                  "TargetBone": [ { "ref": "Bip001/Bip001 Spine/Bip001 Spine2" } ], "Cloth": { "ref": "Cloth" } } } ],
              "children": [
                { "name": "Bip001", "children": [ { "name": "Bip001 Spine", "children": [
                    { "name": "Bip001 Spine2" },
                    { "name": "Bip001 Neck", "children": [ { "name": "HoodCollider",
                        "components": [ { "type": "Engine.Physics.SphereCollider" } ] } ] } ] } ] },
                { "name": "Mesh", "components": [ { "type": "Engine.Rendering.SkinnedRenderer",
                    "fields": { "Mesh": "ShirtMesh", "RootBone": { "ref": "Bip001" } } } ] },
                { "name": "Cloth", "components": [ { "type": "Engine.Physics.Cloth",
                    "fields": { "Colliders": [ { "ref": "Bip001/Bip001 Spine/Bip001 Neck/HoodCollider", "component": "SphereCollider" } ] } } ] } ] }
            """);
        Template("Bare", """{ "name": "Bare" }""");
    }

    public ObjectTemplate this[string name] => (ObjectTemplate)m_Assets[name];

    /// <summary>The character, with the given default parts (slot field → template name).</summary>
    public ObjectTemplate Character(params (string Slot, string Part)[] defaults)
    {
        string fields = string.Join(", ", defaults.Select(d => $"\"{d.Slot}\": \"{d.Part}\""));
        return Parse("Hero", $$"""
            { "name": "Hero",
              "components": [ { "type": "GameFramwork.RoleClothing", "fields": { {{fields}} } } ],
              "children": [
                { "name": "Bip001", "children": [ { "name": "Bip001 Spine", "children": [ { "name": "Bip001 Spine2", "children": [
                    { "name": "Bip001 Neck", "children": [ { "name": "Bip001 HeadNub" } ] },
                    { "name": "Bip001 L Forearm" }, { "name": "Bip001 R Forearm" } ] } ] } ] },
                { "name": "Body", "components": [ { "type": "Engine.Rendering.SkinnedRenderer",
                    "fields": { "Mesh": "BodyMesh", "RootBone": { "ref": "Bip001" } } } ] } ] }
            """);
    }

    private void Skinned(string name, string mesh) => Template(name, $$"""
        { "name": "{{name}}",
          "children": [
            { "name": "Bip001", "children": [ { "name": "Bip001 Spine", "children": [ { "name": "Bip001 Spine2" }, { "name": "Bip001 Tail" } ] } ] },
            { "name": "Mesh", "components": [ { "type": "Engine.Rendering.SkinnedRenderer",
                "fields": { "Mesh": "{{mesh}}", "RootBone": { "ref": "Bip001" } } } ] } ] }
        """);

    private void Rigid(string name) => Template(name, $$"""
        { "name": "{{name}}", "position": [3, 4, 5],
          "components": [ { "type": "Engine.Rendering.MeshRenderer" } ] }
        """);

    private void Template(string name, string json) => m_Assets[name] = Parse(name, json);

    private ObjectTemplate Parse(string name, string json) =>
        ObjectTemplate.Parse(json, name, new TemplateReadOptions { AssetResolver = (address, _) => m_Assets[address] });

    /// <summary>A one-triangle mesh skinned on the given bones (bone 0 the root), each vertex on the first.</summary>
    private void Mesh(string name, params string[] bones)
    {
        var list = string.Join(", ", bones.Select((b, i) =>
            $$"""{ "name": "{{b}}", "parent": {{(i == 0 ? -1 : 0)}}, "position": [0, {{i}}, 0] }"""));
        var json = $$"""
            { "positions": [0,0,0, 1,0,0, 0,1,0], "indices": [0, 1, 2], "bones": [ {{list}} ],
              "boneIndices": [0,0,0,0, 0,0,0,0, 0,0,0,0], "boneWeights": [1,0,0,0, 1,0,0,0, 1,0,0,0] }
            """;
        m_Assets[name] = MeshFileReader.Read(Encoding.UTF8.GetBytes(json), name + ".json", name);
    }
}
