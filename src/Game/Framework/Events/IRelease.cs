namespace GameFramwork;

/// <summary>A handle that undoes something it stands for, such as a subscription to an event.</summary>
public interface IRelease
{
    void Release();
}
