using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Walks to a point 8 m away from the enemy; straight away from it off the surface.</summary>
public class AIEscape : AIActionBase
{
    private const float FleeDistance = 8f;

    public override Vector3 GetDirectionVector()
    {
        var enemy = m_controller?.m_enemy;
        if (!enemy.IsAlive() || Vector3.Distance(enemy.Position, BotPosition) < m_controller!.m_stopDistance || !HasUsableAgent)
        {
            return Vector3.Zero;
        }

        var away = GroundDirection(enemy.Position, BotPosition);
        return m_controller.NavAgent!.IsOnNavMesh ? PathStep(BotPosition + (away * FleeDistance), away) : away;
    }
}
