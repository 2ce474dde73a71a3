namespace Engine.Rendering.PostProcessing;

/// <summary>One component of a post-processing profile; drawn only while <see cref="Active"/>.</summary>
public abstract class PostProcessEffect
{
    public bool Active = true;
}
