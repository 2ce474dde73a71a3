using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Writes a model's object tree as an object template the engine instantiates: every object with its placement,
/// a skinned mesh renderer where it shows a mesh (a rigid mesh is drawn at its object; a skinned one follows the
/// bones found by name under "Bip001"), and an animator on the model's root (characters) or on the object that
/// plays clips (props).
/// </summary>
public static class TemplateWriter
{
    public const string RendererType = "Engine.Rendering.SkinnedRenderer";
    public const string AnimatorType = "Engine.Animation.Animator";

    /// <param name="meshAddress">The address written for each object's mesh.</param>
    /// <param name="controllerAddress">The controller of each object that plays clips (the root included), or null.</param>
    public static byte[] Write(ModelNode root, Func<ModelNode, string> meshAddress, Func<ModelNode, string?> controllerAddress) =>
        JsonOut.Write(json => Node(json, root, meshAddress, controllerAddress, isRoot: true));

    private static void Node(Utf8JsonWriter json, ModelNode node, Func<ModelNode, string> meshAddress, Func<ModelNode, string?> controllerAddress, bool isRoot)
    {
        json.WriteStartObject();
        json.WriteString("name", node.Name);
        if (!node.Active) json.WriteBoolean("active", false);
        if (!isRoot && node.Position != Vec3.Zero)
        {
            json.WritePropertyName("position");
            JsonOut.Vector(json, node.Position);
        }
        if (node.Rotation != Rotation.Identity)
        {
            json.WritePropertyName("rotation");
            JsonOut.Quaternion(json, node.Rotation.Canonical());
        }
        if (node.Scale != Vec3.One)
        {
            json.WritePropertyName("scale");
            JsonOut.Vector(json, node.Scale);
        }
        string? controller = controllerAddress(node);
        if (node.Mesh is not null || controller is not null)
        {
            json.WriteStartArray("components");
            if (controller is not null)
            {
                json.WriteStartObject();
                json.WriteString("type", AnimatorType);
                json.WriteStartObject("fields");
                json.WriteString("Controller", controller);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            if (node.Mesh is not null)
            {
                json.WriteStartObject();
                json.WriteString("type", RendererType);
                json.WriteStartObject("fields");
                json.WriteString("Mesh", meshAddress(node));
                if (node.Mesh.IsSkinned)
                {
                    json.WriteStartObject("RootBone");
                    json.WriteString("ref", "Bip001");
                    json.WriteEndObject();
                }
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        if (node.Children.Count > 0)
        {
            json.WriteStartArray("children");
            foreach (var child in node.Children) Node(json, child, meshAddress, controllerAddress, isRoot: false);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }
}
