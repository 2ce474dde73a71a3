/*
 * Parses a JSON template into an object, clones that object, and checks the clone rather than the
 * first instance. Field values must survive both stages, and references between objects must point
 * inside the clone's own hierarchy. A final raycast shows that the physics world knows the cloned
 * collider at its moved position.
 */
using Engine.Maths;
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Physics;

/// <summary>Fighter templates set colliders, agents and cloth by field name, and copies keep them and their references.</summary>
public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void ShapesAgentsAndClothListsComeFromTemplatesAndCopies()
    {
        // Cloth refers to Leg and Tail by name before the children are declared, so references can
        // only be resolved once the whole hierarchy is known.
        var template = ObjectTemplate.Parse("""
            {
              "name": "Monster",
              "components": [
                { "type": "Engine.Physics.CapsuleCollider", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2.5, "IsTrigger": true } },
                { "type": "Engine.Navigation.NavigationAgent", "fields": { "Speed": 2, "Radius": 0.4, "UpdateRotation": false } },
                { "type": "Engine.Physics.Cloth", "fields": { "Colliders": [ { "ref": "Leg", "component": "Engine.Physics.SphereCollider" } ],
                                                            "Bones": [ { "ref": "Tail", "component": "Engine.Core.Transform" } ] } }
              ],
              "children": [
                { "name": "Leg", "position": [0.3, 0.5, 0], "components": [ { "type": "Engine.Physics.SphereCollider", "fields": { "Radius": 0.25 } } ] },
                { "name": "Tail", "position": [0, 1, -0.5] }
              ]
            }
            """, "monster.json");
        var original = template.Instantiate(m_Host.World)!;
        var copy = Instantiator.Instantiate(original)!;
        // Moving the copy away from the original at the origin lets the ray below tell the two
        // apart.
        copy.Transform.Position = new Vector3(0, 0, 10);

        var capsule = copy.GetComponent<CapsuleCollider>()!;
        Assert.Equal((new Vector3(0, 1, 0), 0.4f, 2.5f, true), (capsule.Center, capsule.Radius, capsule.Height, capsule.IsTrigger));
        var agent = copy.GetComponent<NavigationAgent>()!;
        Assert.Equal((2f, 0.4f, false), (agent.Speed, agent.Radius, agent.UpdateRotation));
        var cloth = copy.GetComponent<Cloth>()!;
        // Assert.Same compares identity: a reference still aimed at the original's Leg would fail
        // although its values are equal.
        Assert.Same(copy.FindChild("Leg")!.GetComponent<SphereCollider>(), Assert.Single(cloth.Colliders));
        Assert.Same(copy.FindChild("Tail")!.Transform, Assert.Single(cloth.Bones));

        // The copy's shapes are where the copy stands, with the template's sizes.
        Assert.True(PhysicsSystem.Of(m_Host.World).Raycast(new Ray(new Vector3(0, 1, 5), Axes.Forward), out var hit));
        Assert.Same(capsule, hit.Collider);
        // The ray starts at z = 5 and the capsule's near side is at 10 − 0.4 = 9.6, hence 4.6. It
        // passes the Leg sphere, whose centre is about 0.58 from the ray with a radius of 0.25.
        Assert.Equal(4.6f, hit.Distance, 4);
    }
}
