using Engine.Core;

namespace GameFramwork;

/// <summary>
/// Names the model a map template wears: a template of the same map type (the generated tiles and ornaments) that
/// the map puts under the template's pool once, when the type's templates are pooled, so every placed copy shows it.
/// The template itself keeps what the game needs (trigger points, the walkable box).
/// </summary>
public class TemplateLook : Component
{
    public string Look = "";
}
