using Engine.Maths;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A cheap stand-in for cloth: each transform in <see cref="Bones"/> is a spring joint whose tail (its first child,
/// or <see cref="TailLength"/> below it) lags behind when the joint moves, sags under gravity, springs back towards
/// its pose and is kept out of the <see cref="Colliders"/> (a hanging skirt swings and does not pass through the
/// legs). Runs in the late phase, after animators have posed the bones; list parents before their children.
/// </summary>
public sealed class Cloth : Component
{
    /// <summary>The shapes the cloth keeps out of (usually on the wearer's bones).</summary>
    public List<Collider> Colliders = new();

    /// <summary>The joints that swing, parents first.</summary>
    public List<Transform> Bones = new();

    /// <summary>How strongly a joint returns to its pose, per second (0: hangs freely).</summary>
    public float Stiffness = 6f;

    /// <summary>Share of its speed a tail loses per second.</summary>
    public float Damping = 4f;

    /// <summary>Gravity on the tails, units per second squared.</summary>
    public Vector3 Gravity = new(0f, -2f, 0f);

    /// <summary>Radius of a tail against the colliders.</summary>
    public float TailRadius = 0.02f;

    /// <summary>Length of the tail of a joint without children, along its local −Y.</summary>
    public float TailLength = 0.1f;

    private Joint[] m_Joints = [];

    private struct Joint
    {
        public Transform Bone;
        public Vector3 TailLocal;
        public Vector3 Tail;
        public Vector3 PreviousTail;
        public Quaternion Written;
        public Quaternion Pose;
    }

    protected override void OnEnabled() => m_Joints = [];

    protected override void OnLateFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (m_Joints.Length != Bones.Count || !SameBones()) Capture();
        if (!(dt > 0f)) return;
        float stiffness = Math.Clamp(Stiffness * dt, 0f, 1f);
        float keep = Math.Clamp(1f - Damping * dt, 0f, 1f);
        for (int i = 0; i < m_Joints.Length; i++)
        {
            ref var joint = ref m_Joints[i];
            var bone = joint.Bone;
            if (bone is null || bone.IsDestroyed) continue;
            // An animator that wrote the bone this frame gives its pose; otherwise the pose stays the captured one.
            if (bone.LocalRotation != joint.Written) joint.Pose = bone.LocalRotation;
            bone.LocalRotation = joint.Pose;
            var head = bone.Position;
            var rest = bone.TransformPoint(joint.TailLocal);
            float length = Vector3.Distance(head, rest);
            if (length < 1e-6f) continue;
            var next = joint.Tail + (joint.Tail - joint.PreviousTail) * keep + (rest - joint.Tail) * stiffness + Gravity * (dt * dt);
            next = head + Vector3.Normalize(next - head + new Vector3(0f, 0f, 1e-9f)) * length;
            foreach (var collider in Colliders)
            {
                if (collider is null || !collider.IsActiveAndEnabled || !collider.Refresh()) continue;
                if (collider.SphereContact(next, TailRadius, out var normal, out float depth)) next += normal * depth;
            }
            next = head + Vector3.Normalize(next - head + new Vector3(0f, 0f, 1e-9f)) * length;
            joint.PreviousTail = joint.Tail;
            joint.Tail = next;
            var turn = FromTo(Vector3.Normalize(rest - head), Vector3.Normalize(next - head));
            bone.Rotation = turn * bone.Rotation;
            joint.Written = bone.LocalRotation;
        }
    }

    private bool SameBones()
    {
        for (int i = 0; i < m_Joints.Length; i++)
            if (!ReferenceEquals(m_Joints[i].Bone, Bones[i])) return false;
        return true;
    }

    private void Capture()
    {
        m_Joints = new Joint[Bones.Count];
        for (int i = 0; i < m_Joints.Length; i++)
        {
            var bone = Bones[i];
            if (bone is null || bone.IsDestroyed) continue;
            var tailLocal = bone.ChildCount > 0 ? bone.GetChild(0).LocalPosition : new Vector3(0f, -TailLength, 0f);
            var tail = bone.TransformPoint(tailLocal);
            m_Joints[i] = new Joint
            {
                Bone = bone, TailLocal = tailLocal, Tail = tail, PreviousTail = tail,
                Pose = bone.LocalRotation, Written = bone.LocalRotation,
            };
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f) axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Axes.Right) : Vector3.Cross(from, Axes.Up);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
