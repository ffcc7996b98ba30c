using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Dodges the brain's damage volume: the part of "away from it" perpendicular to the half-sum of away and its
/// facing, so a bot beside a volume slips toward its back and one right in front of it (away = facing) gets zero.
/// </summary>
public class AIEvasion : AIActionBase
{
    public override Vector3 GetDirectionVector()
    {
        var target = m_controller?.m_evasionTarget;
        if (!target.IsAlive())
        {
            return Vector3.Zero;
        }

        var n = GroundDirection(target.Transform.Position, BotPosition);
        var v = (n + target.Transform.Forward) * 0.5f;
        var vv = Vector3.Dot(v, v);
        return vv == 0f ? v : n - (v * (Vector3.Dot(v, n) / vv));
    }
}
