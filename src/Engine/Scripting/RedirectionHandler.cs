namespace Engine.Scripting;

/// <summary>Handles a call of a redirected system method in place of the method itself; returns its result
/// (null for a method returning nothing).</summary>
public delegate object? RedirectionHandler(RedirectedCall call);
