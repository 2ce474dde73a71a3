#if !SECOND_BUILD
using GameFramwork;

namespace ReloadScripts;

/// <summary>A script component only the first build has.</summary>
public class Leftover : ILBehaviour
{
}
#endif
