/*
 * Checks that overlapping colliders report one enter and one exit per overlap. Each test places a
 * capsule fighter, moves another collider by setting transforms, and runs a host frame after each
 * move so that physics can notice the change. Contacts components write down the callbacks as
 * text, and the tests compare those lists. The cases cover a swung weapon, a slow projectile whose
 * collider is switched off and on, and one that jumps clean over the fighter between frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    /// <summary>
    /// Listens on its own object and stores callbacks in arrival order, so a list shows both how
    /// many events came and in which sequence.
    /// </summary>
    public sealed class Contacts : Component, ITriggerHandler
    {
        public readonly List<string> Entries = new();

        /// <summary>
        /// The number is the X of the point on the other collider's bounds nearest to this object's
        /// position, to two decimals.
        /// </summary>
        public void OnTriggerEntered(Collider other) =>
            Entries.Add($"enter {other.SceneObject.Name} {other.NearestPointOnBounds(Transform.Position).X:0.00}");

        public void OnTriggerLeft(Collider other) => Entries.Add($"exit {other.SceneObject.Name}");
    }

    private (SceneObject Fighter, Contacts Heard) Fighter(Vector3 at, bool trigger)
    {
        var fighter = new SceneObject("Monster(Clone)", World);
        fighter.Transform.Position = at;
        var capsule = fighter.AddComponent<CapsuleCollider>();
        // Raises the capsule so that the object's position is at the fighter's feet; the weapon
        // and projectiles move at this height, y = 1.
        capsule.Center = new Vector3(0, 1, 0);
        capsule.IsTrigger = trigger;
        return (fighter, fighter.AddComponent<Contacts>());
    }

    [Fact]
    public void AWeaponSwungThroughAFighterEntersOncePerOverlap()
    {
        var (_, heard) = Fighter(Vector3.Zero, trigger: true);
        // The boy's arm at 1.5 to the left of the fighter; the weapon on a bone under it, along the arm's forward.
        var arm = new SceneObject("Bip001 R Hand", World);
        arm.Transform.Position = new Vector3(-1.5f, 1, 0);
        var weapon = new SceneObject("weapon1", World);
        weapon.Transform.SetParent(arm.Transform, false);
        weapon.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        // The box reaches from 1.2 − 0.75 = 0.45 to 1.95 along the arm. Pointing at the fighter it
        // covers x from −1.05 to 0.45, while at 0 and 180 degrees it lies along z near x = −1.5,
        // clear of the capsule.
        weapon.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 1.5f);
        var weaponHeard = weapon.AddComponent<Contacts>();

        void Swing(float from, float to)
        {
            // Both ends are included: 31 frames, 6 degrees apart for a half turn, so a swing
            // begins and ends outside the fighter.
            for (int i = 0; i <= 30; i++)
            {
                // The animator turns the bone between frames; the physics step sees it at the next fixed step.
                arm.Transform.EulerAngles = new Vector3(0, from + (to - from) * i / 30f, 0);
                m_Host.RunFrame();
            }
        }

        Swing(0, 180);
        Assert.Equal(2, heard.Entries.Count);
        Assert.StartsWith("enter weapon1 ", heard.Entries[0]);
        float point = float.Parse(heard.Entries[0]["enter weapon1 ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(point, -0.6f, 0.01f); // the weapon's bounds reach into the fighter from its left
        Assert.Equal("exit weapon1", heard.Entries[1]);
        // The enter text also carries a coordinate, so only the first two words are compared.
        Assert.Equal(new[] { "enter Monster(Clone)", "exit Monster(Clone)" }, weaponHeard.Entries.Select(e => e.Split(' ')[0] + " " + e.Split(' ')[1]));

        Swing(180, 0);
        Assert.Equal(4, heard.Entries.Count); // the swing back is a second overlap
    }

    [Fact]
    public void AFlyingProjectileTriggersAgainstTheBodyItMeetsAndADisabledColliderLeaves()
    {
        var (fighter, heard) = Fighter(new Vector3(0, 0, 5), trigger: false);
        fighter.AddComponent<RigidBody>().IsKinematic = true;
        var ammo = new SceneObject("Sphere(Clone)", World);
        ammo.Transform.Position = new Vector3(0, 1, 0);
        var sphere = ammo.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        // Twelve moves of 0.4 end at z = 4.8, inside the capsule that begins at 4.5, so there is
        // an enter but no exit yet.
        for (int i = 0; i < 12; i++)
        {
            ammo.Transform.Position += new Vector3(0, 0, 0.4f); // ticked by the battle, as projectiles are
            m_Host.RunFrame();
        }
        Assert.Equal(new[] { "enter Sphere(Clone) 0.00" }, heard.Entries);

        sphere.Enabled = false;
        m_Host.RunFrame();
        Assert.Equal("exit Sphere(Clone)", heard.Entries[^1]);
        sphere.Enabled = true;
        m_Host.RunFrame();
        // The sphere still overlaps when it is enabled again, which counts as a new overlap and
        // adds a third entry.
        Assert.Equal(3, heard.Entries.Count);
    }

    [Fact]
    public void AProjectileFasterThanTheFighterIsThickStillMeetsIt()
    {
        var (_, heard) = Fighter(new Vector3(0, 0, 5), trigger: false);
        var ammo = new SceneObject("Sphere(Clone)", World);
        ammo.Transform.Position = new Vector3(0, 1, 0);
        var sphere = ammo.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = true;
        // One frame at rest lets physics see the sphere at its starting place before the first
        // jump.
        m_Host.RunFrame();
        for (int i = 0; i < 5; i++)
        {
            ammo.Transform.Position += new Vector3(0, 0, 2f); // 2 units a frame past a capsule 1 unit thick
            m_Host.RunFrame();
        }
        // No frame ends with the two shapes overlapping, so testing end positions alone would
        // report nothing; the path between them has to count.
        Assert.Equal(new[] { "enter Sphere(Clone) 0.00", "exit Sphere(Clone)" }, heard.Entries);
        Assert.Equal(10f, ammo.Transform.Position.Z); // it jumped from z = 4 to z = 6 over the capsule at 4.5..5.5
    }
}
