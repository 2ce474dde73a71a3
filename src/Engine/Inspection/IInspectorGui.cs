namespace Engine.Inspection;

/// <summary>
/// What a panel of the development inspector may draw, one call per line, immediately (the window's inspector
/// implements it; game code never sees the drawing library). Calls return true when the user changed or pressed
/// something this frame.
/// </summary>
public interface IInspectorGui
{
    void Text(string text);

    /// <summary>A label and a value on one line.</summary>
    void Value(string label, object? value);

    bool Button(string label);

    bool Checkbox(string label, ref bool value);

    bool SliderFloat(string label, ref float value, float min, float max);

    /// <summary>A foldable section; when it returns true, draw its lines and then call <see cref="TreePop"/>.</summary>
    bool TreeNode(string label);

    void TreePop();

    void Separator();
}
