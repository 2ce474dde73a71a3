namespace GameFramwork;

/// <summary>A component that needs its siblings; called once every component exists.</summary>
public interface IInitOverAttribute
{
    void OnAttributeInitOver();
}
