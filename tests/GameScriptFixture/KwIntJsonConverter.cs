namespace GameFramwork;

/// <summary>A script class with the full name of a system class: created by name, the script one wins.</summary>
public sealed class KwIntJsonConverter
{
}
