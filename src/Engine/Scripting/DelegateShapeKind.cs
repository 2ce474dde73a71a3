namespace Engine.Scripting;

/// <summary>Whether a callback shape returns nothing (a method) or a result (a function).</summary>
public enum DelegateShapeKind
{
    Method = 0,
    Function = 1,
}
