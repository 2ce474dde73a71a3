namespace Engine.UI;

/// <summary>Components that set up their children's rects (a slider's fill and handle) during the canvas's layout, after their own rect and before their children's.</summary>
internal interface ILayoutHook
{
    void BeforeChildrenLayout();
}
