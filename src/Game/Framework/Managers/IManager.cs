namespace GameFramwork;

/// <summary>
/// A plain service object that lives for the whole process in <see cref="GeneralManager"/>. Any concrete class of
/// the system or of the script assembly that implements it is found, created and registered by
/// <see cref="GeneralManager.InitManager"/>; it needs a parameterless constructor.
/// </summary>
public interface IManager
{
    void Initialize();

    void UnInitialize();

    void RegistNetHandler();
}
