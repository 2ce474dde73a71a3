namespace Engine.Platform;

/// <summary>The type a preference was set with.</summary>
internal enum PreferenceKind
{
    String,
    Int,
    Float,
}
