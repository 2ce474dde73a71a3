/*
 * Runs shakes on a StressReceiver rig in a real host world, with four CameraShakeLevel rows set up
 * by the constructor for each test. Shake looks a row up by Sid, and the rig then moves frame by
 * frame until its trauma is used up. The OrbitCamera is there because its Shaking flag has to
 * follow the shake.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Gestures;
using GameFramwork;

namespace Game.Tests.Battle;

/// <summary>The camera rig's shake: its Perlin motion, its end where it began, priorities and missing rows.</summary>
[Collection("GameStatics")]
public sealed class CameraShakeTests : BattleTest
{
    private readonly StressReceiver m_Rig;
    private readonly OrbitCamera m_Orbit;

    public CameraShakeTests()
    {
        // A lower Priority number is more important. Row 1 is the shake already running, and rows
        // 2, 3 and 4 are less, equally and more important than it.
        var rows = new[]
        {
            Level(1, time: 0.5f, pow: 2f, priority: 1),
            Level(2, time: 1f, pow: 1f, priority: 2),
            Level(3, time: 1f, pow: 1f, priority: 1),
            Level(4, time: 1f, pow: 1f, priority: 0),
        };
        SampleFactory.SetTable(typeof(CameraShakeLevel), rows);
        m_Orbit = new SceneObject("Orbit", Host.World).AddComponent<OrbitCamera>();
        var rig = new SceneObject("Rig", Host.World);
        // The pose is away from zero, so a rig reset to the origin would not pass for one that
        // came home.
        rig.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
        rig.Transform.LocalRotation = Transform.FromEuler(new Vector3(20f, 30f, 0f));
        m_Rig = rig.AddComponent<StressReceiver>();
    }

    private static CameraShakeLevel Level(int sid, float time, float pow, int priority)
    {
        var row = new CameraShakeLevel { Sid = sid, Time = time, Pow = pow, Priority = priority, MaxAngle = "4,4,2", MaxPosition = "0.5,0.5,0.2" };
        row.Init();
        return row;
    }

    /// <summary>
    /// Trauma starts at the Time of the row, falls by one per second and is raised to Pow. It
    /// begins at 0.5² = 0.25; after 0.3 s it is 0.2² = 0.04, which allows 0.5 × 0.04 = 0.02 on X.
    /// </summary>
    [Fact]
    public void AShakeWobblesWithinItsDecayingAmplitudeAndEndsWhereItBegan()
    {
        var home = m_Rig.Transform.LocalPosition;
        var homeTurn = m_Rig.Transform.LocalRotation;
        m_Rig.Shake(1);
        Assert.Equal(0.25f, m_Rig.Amplitude, 5);
        Assert.True(m_Orbit.Shaking);

        float start = Host.World.Clock.Time;
        var offsets = new List<Vector3>();
        Host.RunUntil(() =>
        {
            if (!m_Rig.IsShaking) return true;
            var offset = m_Rig.Transform.LocalPosition - home;
            offsets.Add(offset);
            // Never past the amplitude the trauma left for this frame, on any axis.
            float bound = MathF.Pow(MathF.Max(0.5f - (Host.World.Clock.Time - start) + Host.World.Clock.DeltaTime, 0f), 2f);
            // The factors 0.5 and 0.2 are the X and Z limits from MaxPosition in the row.
            Assert.True(MathF.Abs(offset.X) <= 0.5f * bound + 1e-5f && MathF.Abs(offset.Z) <= 0.2f * bound + 1e-5f, $"{offset} past {bound}");
            return false;
        }, 100);

        Assert.InRange(Host.World.Clock.Time - start, 0.5f - 1e-4f, 0.5f + 2 * Host.World.Clock.DeltaTime + 1e-4f);
        Assert.Contains(offsets, o => o.Length() > 0.01f);
        // Smooth noise: no jump between frames near the size of the whole range.
        for (int i = 1; i < offsets.Count; i++) Assert.True((offsets[i] - offsets[i - 1]).Length() < 0.25f);
        Assert.Equal(home.X, m_Rig.Transform.LocalPosition.X, 5);
        Assert.Equal(home.Y, m_Rig.Transform.LocalPosition.Y, 5);
        Assert.Equal(home.Z, m_Rig.Transform.LocalPosition.Z, 5);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(homeTurn, m_Rig.Transform.LocalRotation)) > 1f - 1e-6f);
        Assert.False(m_Orbit.Shaking);
    }

    [Theory]
    [InlineData(2, 1)]   // a less important request is dropped
    [InlineData(3, 3)]   // as important: it takes over
    [InlineData(4, 4)]   // more important: it takes over
    public void ARunningShakeGivesWayOnlyToARequestAtLeastAsImportant(int request, int running)
    {
        // No frame runs between the two calls, so the first shake is still at full strength when
        // the second asks.
        m_Rig.Shake(1);
        m_Rig.Shake(request);
        Assert.Equal(running, m_Rig.mCameraShakeLevel!.Sid);
    }

    [Fact]
    public void AMissingRowIsLoggedAndSidZeroIsNothing()
    {
        m_Rig.Shake(0);
        m_Rig.Shake(99);
        Assert.False(m_Rig.IsShaking);
        Assert.Contains("没有找到摄像机震动的sid：99", Messages(LogSeverity.Error));
    }
}
