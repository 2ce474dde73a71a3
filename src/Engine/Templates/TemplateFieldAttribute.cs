namespace Engine.Templates;

/// <summary>
/// Makes a non-public instance field a template field: templates can set it by name and instantiating copies it.
/// Public instance fields are template fields without it (unless readonly or marked <see cref="NonSerializedAttribute"/>).
/// On an auto-property's backing field (<c>[field: TemplateField]</c>) the field goes by the property's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class TemplateFieldAttribute : Attribute
{
}
