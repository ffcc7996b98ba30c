using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A bot behaviour: the steering of one action; the base stands still.</summary>
public class AIActionBase
{
    protected AIController? m_controller;
    protected readonly NavPath m_navPath = new();

    public void Init(AIController controller) => m_controller = controller;

    public virtual void DoAction()
    {
    }

    public virtual Vector3 GetDirectionVector() => Vector3.Zero;

    /// <summary>B - A on the ground plane, normalised; zero where the two coincide on it.</summary>
    public static Vector3 GroundDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    protected Vector3 BotPosition => m_controller!.Transform.Position;

    /// <summary>True when the brain has an agent that is active and enabled.</summary>
    protected bool HasUsableAgent => m_controller?.NavAgent is { } agent && agent.IsAlive() && agent.IsActiveAndEnabled;

    /// <summary>
    /// The step toward <paramref name="goal"/> along a navigation path: toward the path's second corner, zero within
    /// the stop distance of it; <paramref name="fallback"/> when no path of two corners is found.
    /// </summary>
    protected Vector3 PathStep(Vector3 goal, Vector3 fallback)
    {
        try
        {
            var agent = m_controller!.NavAgent!;
            if (!agent.CalculatePath(goal, m_navPath) || m_navPath.CornerCount < 2)
            {
                return fallback;
            }

            var position = BotPosition;
            var complete = m_navPath.Status == NavPathStatus.Complete;
            var corner = m_navPath.Corners[1];
            agent.Warp(position);
            if (complete)
            {
                agent.SetPath(m_navPath);
            }

            return Vector3.Distance(corner, position) < m_controller.m_stopDistance ? Vector3.Zero : GroundDirection(position, corner);
        }
        catch (InvalidOperationException)
        {
            return Vector3.Zero;
        }
    }
}
