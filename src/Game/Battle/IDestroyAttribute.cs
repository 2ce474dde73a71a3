namespace GameFramwork;

/// <summary>A component with something to give back when its fighter is destroyed.</summary>
public interface IDestroyAttribute
{
    void OnDestroy();
}
