namespace HotScripts.Screens;

/// <summary>An argument of a localised text that is itself a key: it is looked up in the same language.</summary>
public readonly record struct TextKey(string Key);
