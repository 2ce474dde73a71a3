using Engine.Maths;
using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavigationAgent
{
    private const float Margin = 0.02f;

    /// <summary>One move of <paramref name="dt"/> seconds, in the navigation slot.</summary>
    internal void Step(float dt)
    {
        Sync();
        if (!m_OnMesh || m_Grid is null || !(dt > 0f)) return;
        var position = m_Position;
        float desired = 0f;
        var direction = Vector2.Zero;
        float remaining = 0f, stop = Sane(StoppingDistance);
        if (m_HasPath && !m_Stopped)
        {
            while (m_Corner < m_Corners.Count - 1 && HorizontalDistance(position, m_Corners[m_Corner]) < 1e-3f) m_Corner++;
            remaining = Remaining(position);
            if (remaining > MathF.Max(stop, 1e-3f))
            {
                desired = Sane(Speed);
                if (BrakesBeforeEnd && Sane(Acceleration) > 0f) desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * (remaining - stop)) + 0.05f);
                var toCorner = m_Corners[m_Corner] - position;
                direction = new Vector2(toCorner.X, toCorner.Z);
                float length = direction.Length();
                direction = length > 1e-6f ? direction / length : Vector2.Zero;
            }
        }
        m_CurrentSpeed = Sane(Acceleration) > 0f ? Approach(m_CurrentSpeed, desired, Acceleration * dt) : desired;
        if (m_Stopped || !m_HasPath) m_CurrentSpeed = 0f;
        float travel = MathF.Min(m_CurrentSpeed * dt, MathF.Max(0f, remaining - stop));

        var next = position;
        bool avoiding = false;
        if (travel > 0f)
        {
            var steer = Avoidance ? Steer(position, direction, travel, out avoiding) : direction;
            if (avoiding) next = ClampToMesh(position, position + new Vector3(steer.X, 0f, steer.Y) * travel);
            else next = WalkPath(position, travel);
        }
        if (Avoidance) next = Separate(next, position);
        next.Y = m_Grid.HeightAt(next.X, next.Z, next.Y);
        m_Velocity = (next - position) / dt;
        if (next != position) SetPosition(next);
        if (UpdateRotation) TurnTowards(m_Velocity, dt);
        // Pushed off the line to the corner: look for the way again from here.
        if (avoiding && m_HasPath && m_Corner < m_Corners.Count && !m_Grid.LineWalkable(m_Position, m_Corners[m_Corner])) Replan();
    }

    // Settings a template or script left negative or not finite count as 0, so they cannot make positions NaN.
    private static float Sane(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>Goes <paramref name="travel"/> along the corners, passing the ones it reaches.</summary>
    private Vector3 WalkPath(Vector3 position, float travel)
    {
        while (travel > 0f && m_Corner < m_Corners.Count)
        {
            var corner = m_Corners[m_Corner];
            float d = HorizontalDistance(position, corner);
            if (d <= travel)
            {
                position = corner;
                travel -= d;
                if (m_Corner == m_Corners.Count - 1) break;
                m_Corner++;
                continue;
            }
            position += (corner - position) * (travel / d);
            break;
        }
        return position;
    }

    /// <summary>
    /// The way to go round the nearest agent or obstacle ahead that the straight way would touch: along the tangent
    /// of its circle (grown by the agent's radius) on the side the agent already is, the right side when dead ahead.
    /// </summary>
    private Vector2 Steer(Vector3 position, Vector2 direction, float travel, out bool avoiding)
    {
        avoiding = false;
        if (direction == Vector2.Zero) return direction;
        float look = MathF.Max(1f, m_CurrentSpeed * 0.75f) + travel;
        float ownRadius = Sane(Radius);
        float corner = m_Corner < m_Corners.Count ? HorizontalDistance(position, m_Corners[m_Corner]) : 0f;
        float bestAlong = float.PositiveInfinity;
        var threat = Vector2.Zero;
        float threatRadius = 0f, threatLateral = 0f;
        var self = new Vector2(position.X, position.Z);
        var agents = m_System!.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || !other.m_OnMesh) continue;
            Consider(new Vector2(other.m_Position.X, other.m_Position.Z), Sane(other.Radius));
        }
        var obstacles = m_System.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (ReferenceEquals(obstacle.SceneObject, SceneObject)) continue;
            var c = obstacle.WorldCenter;
            Consider(new Vector2(c.X, c.Z), obstacle.WorldRadius);
        }
        if (float.IsPositiveInfinity(bestAlong)) return direction;
        var rel = threat - self;
        float dist = rel.Length();
        if (dist <= threatRadius) return direction; // already touching: the separation below pushes it out
        avoiding = true;
        float alpha = MathF.Asin(MathF.Min(1f, threatRadius / dist));
        float side = threatLateral > 0f ? -1f : 1f;
        if (threatLateral == 0f) side = -1f;
        // Pass on the other side when the mesh ends beside the obstacle on this one (a pet against a wall).
        if (!CanPass(threat, threatRadius, direction, side) && CanPass(threat, threatRadius, direction, -side)) side = -side;
        var u = rel / dist;
        float cos = MathF.Cos(alpha * side), sin = MathF.Sin(alpha * side);
        return new Vector2(u.X * cos - u.Y * sin, u.X * sin + u.Y * cos);

        void Consider(Vector2 center, float radius)
        {
            float r = ownRadius + radius + Margin;
            var d = center - self;
            float along = Vector2.Dot(d, direction);
            if (along <= 0f || along - r > look || along - r > corner) return;
            float lateral = direction.X * d.Y - direction.Y * d.X;
            if (MathF.Abs(lateral) >= r || along >= bestAlong) return;
            bestAlong = along;
            threat = center;
            threatRadius = r;
            threatLateral = lateral;
        }
    }

    /// <summary>True when the point beside the circle on <paramref name="side"/> (−1 right, +1 left of the way) is on the mesh.</summary>
    private bool CanPass(Vector2 center, float radius, Vector2 direction, float side)
    {
        var left = new Vector2(-direction.Y, direction.X);
        var beside = center + left * (side * (radius + 0.05f));
        return m_Grid!.RectNear(beside.X, beside.Y, m_Grid.Cell * 0.05f) >= 0;
    }

    /// <summary>
    /// Pushes a position out of every agent and obstacle it would stand in, staying on the mesh; where the mesh
    /// leaves no room it stays at <paramref name="previous"/>.
    /// </summary>
    private Vector3 Separate(Vector3 position, Vector3 previous)
    {
        var moved = position;
        var agents = m_System!.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || !other.m_OnMesh) continue;
            moved = PushOut(moved, other.m_Position, Sane(other.Radius), other.CreationSequence < CreationSequence);
        }
        var obstacles = m_System.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            if (ReferenceEquals(obstacle.SceneObject, SceneObject)) continue;
            moved = PushOut(moved, obstacle.WorldCenter, obstacle.WorldRadius, true);
        }
        return moved == position ? position : ClampToMesh(previous, moved);
    }

    private Vector3 PushOut(Vector3 position, Vector3 center, float radius, bool tieRight)
    {
        float r = Sane(Radius) + radius;
        float dx = position.X - center.X, dz = position.Z - center.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d >= r || r <= 0f) return position;
        if (d < 1e-5f)
        {
            // Standing on the same spot: step aside by a fixed rule so the outcome does not depend on chance.
            dx = tieRight ? 1f : -1f;
            dz = 0f;
            d = 1f;
            return new Vector3(center.X + dx * r, position.Y, center.Z);
        }
        return new Vector3(center.X + dx / d * r, position.Y, center.Z + dz / d * r);
    }

    /// <summary><paramref name="to"/> when it is on the mesh, else the move along one axis only, else <paramref name="from"/>.</summary>
    private Vector3 ClampToMesh(Vector3 from, Vector3 to)
    {
        var grid = m_Grid!;
        float tolerance = grid.Cell * 0.05f;
        if (grid.RectNear(to.X, to.Z, tolerance) >= 0) return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (grid.RectNear(alongX.X, alongX.Z, tolerance) >= 0) return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (grid.RectNear(alongZ.X, alongZ.Z, tolerance) >= 0) return alongZ;
        return from;
    }

    private void TurnTowards(Vector3 velocity, float dt)
    {
        if (velocity.X * velocity.X + velocity.Z * velocity.Z < 1e-6f) return;
        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float wanted = MathF.Atan2(velocity.X, velocity.Z);
        float delta = wanted - current;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float step = Sane(AngularSpeed) * MathF.PI / 180f * dt;
        float turn = MathF.Abs(delta) <= step ? delta : MathF.CopySign(step, delta);
        if (turn == 0f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, current + turn);
    }
}
