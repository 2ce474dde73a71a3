using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Animation;

/// <summary>
/// A behaviour of a controller's state as the content gives it: its class and its public field values. Each
/// animator makes its own instances from it (behaviours keep per-animator state such as "already played").
/// </summary>
public sealed class StateBehaviourSpec
{
    internal static readonly JsonSerializerOptions s_Fields = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly string m_Fields;

    public StateBehaviourSpec(Type type, string fieldsJson = "{}")
    {
        if (!typeof(AnimationStateBehaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete state behaviour", nameof(type));
        Type = type;
        m_Fields = fieldsJson;
    }

    public Type Type { get; }

    /// <summary>A new behaviour with the fields set; throws <see cref="JsonException"/> for fields that do not fit.</summary>
    public AnimationStateBehaviour Create() =>
        (AnimationStateBehaviour)(JsonSerializer.Deserialize(m_Fields, Type, s_Fields)
                                  ?? Activator.CreateInstance(Type)!);
}
