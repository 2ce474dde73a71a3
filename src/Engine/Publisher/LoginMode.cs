namespace Engine.Publisher;

/// <summary>How a login came about; the login callbacks name it.</summary>
public enum LoginMode
{
    NormalLogin,
    AccountBinding,
    AccountSwitch,
}
