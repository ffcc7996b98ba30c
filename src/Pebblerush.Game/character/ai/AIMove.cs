using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Walks a navigation path to the enemy; straight at it off the surface.</summary>
public class AIMove : AIActionBase
{
    public override Vector3 GetDirectionVector()
    {
        var enemy = m_controller?.m_enemy;
        if (!enemy.IsAlive() || Vector3.Distance(enemy.Position, BotPosition) < m_controller!.m_stopDistance || !HasUsableAgent)
        {
            return Vector3.Zero;
        }

        var agent = m_controller.NavAgent!;
        if (enemy.Position == Vector3.Zero)
        {
            agent.Warp(BotPosition);
            return Vector3.Zero;
        }

        var fallback = GroundDirection(BotPosition, enemy.Position);
        if (!agent.IsOnNavMesh)
        {
            return fallback;
        }

        m_navPath.ClearCorners();
        return PathStep(enemy.Position, fallback);
    }
}
