namespace HotScripts;

/// <summary>Outcome of a reel on the fishing bar.</summary>
public enum FishingReel
{
    /// <summary>The bar is not running (the cast is still in the air, or the fish is decided).</summary>
    Ignored,
    Caught,
    Missed,
    Escaped,
}

/// <summary>
/// The fishing bar: a fish marker runs to and fro along the bar (0 to 1) while the catch window waits somewhere on
/// it. A reel with the marker inside the window catches the fish; a reel outside moves the window, and the fish
/// escapes after <see cref="MissesAllowed"/> misses or when the time runs out.
/// </summary>
public sealed class PlayerEventFishingBar
{
    public const int MissesAllowed = 3;

    private readonly Func<float> m_NextCentre;
    private bool m_Forward = true;

    /// <param name="nextCentre">Where the window goes next (the world's seeded random source in the game).</param>
    public PlayerEventFishingBar(float speed, float windowWidth, float timeLimit, Func<float> nextCentre)
    {
        Speed = speed;
        WindowWidth = windowWidth;
        TimeLimit = timeLimit;
        m_NextCentre = nextCentre;
        WindowCentre = Place(nextCentre());
    }

    public float Speed { get; }
    public float WindowWidth { get; }
    public float TimeLimit { get; }
    public float Marker { get; private set; }
    public float WindowCentre { get; private set; }
    public float Elapsed { get; private set; }
    public int Misses { get; private set; }
    public FishingReel Result { get; private set; } = FishingReel.Ignored;

    public bool IsDecided => Result is FishingReel.Caught or FishingReel.Escaped;

    public float WindowMin => WindowCentre - WindowWidth / 2f;
    public float WindowMax => WindowCentre + WindowWidth / 2f;

    public bool IsInside => Marker >= WindowMin && Marker <= WindowMax;

    private float Place(float centre) => Math.Clamp(centre, WindowWidth / 2f, 1f - WindowWidth / 2f);

    public void Step(float seconds)
    {
        if (IsDecided || !(seconds > 0f)) return;
        Elapsed += seconds;
        float travel = Speed * seconds;
        // Bounces off both ends, however long the step.
        while (travel > 0f)
        {
            float room = m_Forward ? 1f - Marker : Marker;
            if (travel < room)
            {
                Marker += m_Forward ? travel : -travel;
                break;
            }
            Marker = m_Forward ? 1f : 0f;
            travel -= room;
            m_Forward = !m_Forward;
        }
        if (Elapsed >= TimeLimit) Result = FishingReel.Escaped;
    }

    public FishingReel Reel()
    {
        if (IsDecided) return FishingReel.Ignored;
        if (IsInside) return Result = FishingReel.Caught;
        Misses++;
        if (Misses >= MissesAllowed) return Result = FishingReel.Escaped;
        WindowCentre = Place(m_NextCentre());
        return FishingReel.Missed;
    }
}
