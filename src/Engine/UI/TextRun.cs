using Engine.Rendering;

namespace Engine.UI;

/// <summary>A piece of one line in one colour: its text, where it starts from the line's left end (pixels), and its colour tag's colour (null: the text's own).</summary>
public readonly record struct TextRun(string Text, float X, float Width, Color? Color);
