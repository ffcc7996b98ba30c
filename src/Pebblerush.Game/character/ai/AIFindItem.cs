using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Walks to a static target of the map drawn at random, drawing the next one on arrival.</summary>
public class AIFindItem : AIActionBase
{
    protected Transform? m_itemboxtrans;

    public Transform? Target => m_itemboxtrans.IsAlive() ? m_itemboxtrans : null;

    public override void DoAction()
    {
        var targets = m_controller?.TargetManager?.GetStaticTarget();
        if (targets is { Count: > 0 })
        {
            m_itemboxtrans = targets[m_controller!.RandomRange(0, targets.Count)];
        }
    }

    public override Vector3 GetDirectionVector()
    {
        if (!m_itemboxtrans.IsAlive())
        {
            DoAction();
        }

        if (!m_itemboxtrans.IsAlive() || m_controller is null)
        {
            return Vector3.Zero;
        }

        if (Vector3.Distance(m_itemboxtrans.Position, BotPosition) < m_controller.m_stopDistance)
        {
            DoAction();
        }

        if (!m_itemboxtrans.IsAlive() || !HasUsableAgent)
        {
            return Vector3.Zero;
        }

        var goal = m_itemboxtrans.Position;
        var fallback = GroundDirection(BotPosition, goal);
        return m_controller.NavAgent!.IsOnNavMesh ? PathStep(goal, fallback) : fallback;
    }
}
