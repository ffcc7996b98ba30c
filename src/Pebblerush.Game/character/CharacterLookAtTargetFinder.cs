using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Picks what a character looks at while it stands in its basic state: the nearest living, unhidden enemy in
/// front of it, else the nearest static target of the map in front of it.
/// </summary>
public class CharacterLookAtTargetFinder : LookAtTargetFinder
{
    public float m_findTurm;
    private float m_findBlockTime;
    private LookAtTarget? m_lookAtPlayer;
    private PlayerManager? m_myPlayerManager;
    private TargetManager? m_targetManager;

    // Reused every search, so looking around allocates nothing per frame.
    private readonly List<PlayerManager> _enemies = [];
    private readonly List<Transform> _candidates = [];

    public LookAtTarget? LookAtPlayer => m_lookAtPlayer;

    public void SetLookAtPlayer(LookAtTarget lookatplayer) => m_lookAtPlayer = lookatplayer;

    public void SetPlayerManager(PlayerManager manager) => m_myPlayerManager = manager;

    public void PlayLookAt()
    {
        if (Time.FrameTime < m_findBlockTime)
        {
            return;
        }

        m_findBlockTime = Time.FrameTime + m_findTurm;
        if (!m_lookAtPlayer.IsAlive())
        {
            return;
        }

        if (!m_targetManager.IsAlive())
        {
            m_targetManager = GameManagerBase._BaseInstance.IsAlive() ? GameManagerBase._BaseInstance.PlayerTargetManager : null;
            if (!m_targetManager.IsAlive())
            {
                return;
            }
        }

        if (m_myPlayerManager.IsAlive())
        {
            m_targetManager.GetEnemyTarget(m_myPlayerManager, _enemies);
            if (_enemies.Count > 0)
            {
                _candidates.Clear();
                foreach (var enemy in _enemies)
                {
                    if (!enemy.IsDead && !enemy.IsHiding)
                    {
                        _candidates.Add(enemy.Transform);
                    }
                }

                m_seachTarget = _candidates;
                if (FindLookAtTarget() is { } found)
                {
                    m_lookAtPlayer.SetLookAtTarget(found);
                    return;
                }
            }
        }

        m_seachTarget = m_targetManager.GetStaticTarget();
        m_lookAtPlayer.SetLookAtTarget(FindLookAtTarget());
    }

    public void StopLookAt()
    {
        if (m_lookAtPlayer.IsAlive())
        {
            m_lookAtPlayer.SetLookAtTarget(null);
        }
    }
}
