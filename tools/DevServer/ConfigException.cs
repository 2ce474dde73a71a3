namespace DevServer;

/// <summary>A configuration or command line the server cannot start with; the message says what to fix.</summary>
public sealed class ConfigException(string message) : Exception(message);
