using Com.Quillhaven.Pebblerush;

namespace Pebblerush.Game.Tests.Skills.Cores;

/// <summary>A core that only records its launches and ends, for the hand-out tests.</summary>
public sealed class TestCore : LaunchedCore
{
    public int Launches { get; private set; }

    public override void Work()
    {
        m_isWorking = true;
        m_isFlying = true;
        Launches++;
    }

    public override void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        m_isFlying = false;
        RaiseStateEnd();
    }
}
