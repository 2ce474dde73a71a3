namespace HotScripts.Screens;

/// <summary>An argument of a localised text that is itself a key: it is looked up in the same language and filled
/// with its own <see cref="Args"/>.</summary>
public readonly record struct TextKey(string Key, params object?[] Args);
