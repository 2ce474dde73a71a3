using Engine.Diagnostics;
using GameFramwork;

namespace Game.Tests.Framework.Audio;

/// <summary>Sounds at animation frames, driven through the state enter and update calls as an animator would.</summary>
[Collection("GameStatics")]
public sealed class AniSoundTests : AudioTest
{
    public AniSoundTests() => SoundPool("hit", seconds: 5f);

    /// <summary>Every play rents a new copy while the earlier ones still play, so copies count plays.</summary>
    private int Plays => Copies("hit").Count;

    private static AniSound At(bool loop, params int[] frames) => new()
    {
        TotalFrame = 30,
        Loop = loop,
        Sounds = frames.Select(f => new SoundInfo { Sound = "hit", Frame = f }).ToList(),
    };

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void AnEntryPlaysOnceWhenItsFrameIsPassedAndAgainEachLoopOnlyWhenLooping(bool loop, int expected)
    {
        var ani = At(loop, 10);
        ani.OnStateEnter();
        int[] playsAfter = new int[10];
        float[] times = { 0.1f, 0.3f, 0.34f, 0.5f, 0.9f, 1.1f, 1.3f, 1.4f, 2.05f, 2.5f };
        for (int i = 0; i < times.Length; i++)
        {
            ani.OnStateUpdate(times[i]);
            playsAfter[i] = Plays;
        }
        Assert.Equal(0, playsAfter[1]); // 0.3 is not yet past 10/30
        Assert.Equal(1, playsAfter[2]);
        Assert.Equal(1, playsAfter[6]); // wrapped, but 1.3 is not past the frame again
        Assert.Equal(expected, Plays);
    }

    [Fact]
    public void AtMostOneSoundStartsPerUpdateAndEnteringAgainStartsOver()
    {
        var ani = At(false, 0, 3);
        ani.OnStateEnter();
        ani.OnStateUpdate(0.5f);
        Assert.Equal(1, Plays);
        ani.OnStateUpdate(0.6f);
        Assert.Equal(2, Plays);
        ani.OnStateUpdate(0.7f);
        Assert.Equal(2, Plays);

        ani.OnStateEnter();
        ani.OnStateUpdate(0.8f);
        Assert.Equal(3, Plays);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStateWithoutSoundsIsReportedAndPlaysNothing(bool missing)
    {
        var ani = new AniSound { TotalFrame = 30, Sounds = missing ? null : new List<SoundInfo>() };
        ani.OnStateEnter();
        ani.OnStateUpdate(0.5f);
        ani.OnStateUpdate(1.5f);
        Assert.Contains("动画音效anisound信息缺失！", Messages(LogSeverity.Error));
        Assert.Equal(0, Plays);
    }
}

/// <summary>The same behaviour made from a controller's content and driven by a real animator.</summary>
[Collection("GameStatics")]
public sealed class AniSoundOnAnAnimatorTests : AudioTest
{
    public AniSoundOnAnAnimatorTests() => SoundPool("hit", seconds: 5f);

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void AnEntryPlaysOncePerLoopOfTheStateItIsAttachedTo(bool loop, int expected)
    {
        var controller = Engine.Animation.AnimationControllerReader.Read(System.Text.Encoding.UTF8.GetBytes($$"""
            { "states": [ { "name": "Chop", "clip": { "frames": 32, "loop": true, "tracks": [ { "path": "", "scale": [[1, 1, 1]] } ] },
                "behaviours": [ { "type": "GameFramwork.AniSound", "fields": {
                    "TotalFrame": 32, "Loop": {{(loop ? "true" : "false")}}, "Sounds": [ { "Sound": "hit", "Frame": 8 } ] } } ] } ] }
            """), "controllers/Chop.json", "Chop");
        var actor = new Engine.Core.SceneObject("Actor", Host.World);
        actor.AddComponent<Engine.Animation.Animator>().Controller = controller;
        // 32 frames of 1/32 s make one loop; 2.5 loops pass frame 8 three times.
        Host.RunFrames(80);
        Assert.Equal(expected, Copies("hit").Count);
    }
}
