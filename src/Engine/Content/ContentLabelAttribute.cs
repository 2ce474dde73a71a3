namespace Engine.Content;

/// <summary>
/// Marks a string (or string array or list) field of a component as holding content labels, so that the content
/// builder refuses a template or scene whose value names no label.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentLabelAttribute : Attribute
{
}
