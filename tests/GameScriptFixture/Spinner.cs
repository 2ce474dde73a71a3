using GameFramwork;

namespace GameScriptFixture;

/// <summary>A script component: it counts its frames and notes its creation and first frame.</summary>
public class Spinner : ILBehaviour
{
    public int Frames;

    private new void OnCreate() => Journal.Add("Spinner.OnCreate frames=" + Frames);

    private new void OnFirstFrame() => Journal.Add("Spinner.OnFirstFrame");

    private new void OnFrame() => Frames++;
}
