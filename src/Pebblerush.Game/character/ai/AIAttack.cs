using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Faces the enemy on the ground plane.</summary>
public class AIAttack : AIActionBase
{
    public override Vector3 GetDirectionVector()
    {
        var enemy = m_controller?.m_enemy;
        return enemy.IsAlive() ? GroundDirection(BotPosition, enemy.Position) : Vector3.Zero;
    }
}
