using Engine.Maths;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the hierarchy.
/// Axes: +X right, +Y up, +Z forward. Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// World values are derived from the parents and cached until something in the chain changes.
/// Non-finite values are refused with a logged error and leave the transform as it was.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? m_Parent;
    internal readonly List<Transform> m_Children = new();
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;
    private Quaternion m_WorldRotation = Quaternion.Identity;
    private bool m_Dirty = true;
    // Counts changes of the world placement (own or a parent's), so systems that cache world shapes
    // (colliders) can tell cheaply whether to read it again.
    internal uint m_Version;

    public Transform? Parent => m_Parent;

    public IReadOnlyList<Transform> Children => m_Children;

    public int ChildCount => m_Children.Count;

    public Transform GetChild(int index) => m_Children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null) t = t.m_Parent;
            return t;
        }
    }

    public int SiblingIndex => m_Parent?.m_Children.IndexOf(this) ?? SceneObject.m_Scene.IndexOfRoot(SceneObject);

    // ---- local placement ---------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (!Check(value, nameof(LocalPosition))) return;
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            if (!Check(value, nameof(LocalRotation))) return;
            m_LocalRotation = Normalise(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            if (!Check(value, nameof(LocalScale))) return;
            m_LocalScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(m_LocalRotation);
        set
        {
            if (!Check(value, nameof(LocalEulerAngles))) return;
            LocalRotation = FromEuler(value);
        }
    }

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Check(position, nameof(LocalPosition)) || !Check(rotation, nameof(LocalRotation))) return;
        m_LocalPosition = position;
        m_LocalRotation = Normalise(rotation);
        MarkDirty();
    }

    // ---- world placement ---------------------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (!Check(value, nameof(Position))) return;
            LocalPosition = m_Parent is null ? value : Vector3.Transform(value, m_Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return m_WorldRotation;
        }
        set
        {
            if (!Check(value, nameof(Rotation))) return;
            LocalRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.Rotation) * Normalise(value);
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set
        {
            if (!Check(value, nameof(EulerAngles))) return;
            Rotation = FromEuler(value);
        }
    }

    /// <summary>World scale as far as it can be expressed without shear (the product of the scales up the chain).</summary>
    public Vector3 LossyScale => m_Parent is null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (!Check(position, nameof(Position)) || !Check(rotation, nameof(Rotation))) return;
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Forward => Vector3.Transform(Axes.Forward, Rotation);

    public Vector3 Right => Vector3.Transform(Axes.Right, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    // ---- operations --------------------------------------------------------------------------------------

    /// <summary>Rotates by <paramref name="degrees"/> about an axis given in world space, through the object's own position.</summary>
    public void RotateAboutWorldAxis(Vector3 axis, float degrees)
    {
        if (!Check(axis, "axis") || !float.IsFinite(degrees) || axis.LengthSquared() < 1e-12f)
        {
            Reject("rotation axis or angle");
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Rotation = turn * Rotation;
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void RotateLocal(Vector3 eulerDegrees)
    {
        if (!Check(eulerDegrees, "rotation")) return;
        LocalRotation = m_LocalRotation * FromEuler(eulerDegrees);
    }

    /// <summary>Turns the object and its position around <paramref name="point"/> about a world axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (!Check(point, "point") || !Check(axis, "axis") || !float.IsFinite(degrees) || axis.LengthSquared() < 1e-12f)
        {
            Reject("rotation point, axis or angle");
            return;
        }
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, turn);
        Rotation = turn * Rotation;
    }

    /// <summary>Turns the object so that its forward axis points along <paramref name="direction"/>.</summary>
    public void LookAlong(Vector3 direction) => LookAlong(direction, Axes.Up);

    public void LookAlong(Vector3 direction, Vector3 up)
    {
        if (!Check(direction, "direction") || !Check(up, "up")) return;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction, up);
    }

    /// <summary>Turns the object to face a world point.</summary>
    public void LookAt(Vector3 point) => LookAlong(point - Position);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    // ---- hierarchy ---------------------------------------------------------------------------------------

    /// <summary>Moves under a new parent (null: the scene root), keeping the world placement.</summary>
    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves under a new parent (null: the scene root). With <paramref name="keepWorldPlacement"/> the world
    /// position, rotation and scale stay; without it the local values stay, so the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement)
    {
        if (ReferenceEquals(parent, m_Parent)) return;
        if (parent is not null && (parent.m_Destroyed || parent.IsChildOf(this)))
        {
            World.Log.Error($"Cannot parent {Name} under {parent.Name}: it would make a cycle or use a destroyed parent", this);
            return;
        }
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;

        var oldScene = SceneObject.Scene;
        if (m_Parent is not null) m_Parent.m_Children.Remove(this);
        else SceneObject.m_Scene.RemoveRoot(SceneObject);
        m_Parent = parent;
        if (parent is not null) parent.m_Children.Add(this);
        else
        {
            SceneObject.m_Scene = oldScene;
            oldScene.AddRoot(SceneObject);
        }

        if (keepWorldPlacement)
        {
            m_LocalPosition = parent is null ? worldPosition : Vector3.Transform(worldPosition, parent.WorldToLocal);
            m_LocalRotation = parent is null ? worldRotation : Normalise(Quaternion.Inverse(parent.Rotation) * worldRotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        World.RefreshActiveState(SceneObject);
    }

    /// <summary>Moves this transform to a place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = m_Parent?.m_Children;
        if (list is null)
        {
            SceneObject.m_Scene.MoveRoot(SceneObject, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by a path of child names ("Content/Icon"); inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in t.m_Children)
            {
                if (!child.m_Destroyed && child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant with this name, depth first in hierarchy order.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var child in m_Children)
        {
            if (child.m_Destroyed) continue;
            if (child.SceneObject.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>All descendants in hierarchy order (depth first), not including this one.</summary>
    public void GetDescendants(List<Transform> results)
    {
        foreach (var child in m_Children)
        {
            results.Add(child);
            child.GetDescendants(results);
        }
    }

    /// <summary>The path of names from the scene root to this object ("UIRoot/DuiCanvas").</summary>
    public string Path => m_Parent is null ? SceneObject.Name : m_Parent.Path + "/" + SceneObject.Name;

    // ---- maths helpers -------------------------------------------------------------------------------------

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> and whose up axis leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: pick any right axis perpendicular to forward.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Axes.Right : Axes.Forward, f);
            r = Vector3.Cross(r, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>Rotation from Euler degrees: roll about Z first, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        var yaw = Quaternion.CreateFromAxisAngle(Axes.Up, degrees.Y * toRad);
        var pitch = Quaternion.CreateFromAxisAngle(Axes.Right, degrees.X * toRad);
        var roll = Quaternion.CreateFromAxisAngle(Axes.Forward, degrees.Z * toRad);
        return Quaternion.Normalize(yaw * pitch * roll);
    }

    /// <summary>Euler degrees in [0, 360) of a rotation, in the order <see cref="FromEuler"/> applies them.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Columns of the rotation matrix give the rotated axes; solve yaw * pitch * roll.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(pitch * toDeg), Wrap(yaw * toDeg), Wrap(roll * toDeg));
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static Quaternion Normalise(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-12f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / length);
    }

    private void MarkDirty()
    {
        if (m_Dirty) return;
        m_Dirty = true;
        m_Version++;
        if (m_Object is not null) m_Object.World.m_TransformChanges++;
        foreach (var child in m_Children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!m_Dirty) return;
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) *
                    Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent is null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            m_LocalToWorld = local * m_Parent.LocalToWorld;
            m_WorldRotation = Normalise(m_Parent.Rotation * m_LocalRotation);
        }
        m_Dirty = false;
    }

    private bool Check(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Reject(what);
        return false;
    }

    private bool Check(Quaternion q, string what)
    {
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)) return true;
        Reject(what);
        return false;
    }

    private void Reject(string what)
    {
        var log = m_Object is null ? Diagnostics.Log.Current : World.Log;
        log.Error($"Refused a non-finite {what} for {m_Object?.Name}", m_Object);
    }
}
