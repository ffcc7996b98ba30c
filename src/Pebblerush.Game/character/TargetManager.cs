using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The match's registry of what characters aim at, look at, walk to and dodge: the characters, the map's static
/// targets and the damage volumes switched on anywhere, which it follows through their enable and disable messages.
/// </summary>
public class TargetManager : Behaviour
{
    private List<Transform> m_staticTarget = [];
    private readonly List<PlayerManager> m_playerTarget = [];
    private readonly List<HPAffector> m_skillEvasionAffector = [];
    private readonly List<HPAffector> m_staticEvasionAffector = [];

    public IReadOnlyList<PlayerManager> PlayerTargets => m_playerTarget;

    public void AddTargetHPAffector(AddTargetHPAffectorMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.hpaffector is not null && !m_skillEvasionAffector.Contains(msg.hpaffector))
        {
            m_skillEvasionAffector.Add(msg.hpaffector);
        }
    }

    public void RemoveTargetHPAffector(RemoveTargetHPAffectorMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_skillEvasionAffector.Remove(msg.hpaffector);
    }

    /// <summary>Takes the map's list itself; searches sort and prune it.</summary>
    public void SetStaticTarget(List<Transform>? staticlist) => m_staticTarget = staticlist ?? [];

    public void AddPlayerTarget(PlayerManager playerManager) => m_playerTarget.Add(playerManager);

    /// <summary>The map's static targets; the list itself, not a copy.</summary>
    public List<Transform> GetStaticTarget() => m_staticTarget;

    /// <summary>A new list of the registered characters of other teams than <paramref name="playerManager"/>'s, or null without one.</summary>
    public List<PlayerManager>? GetEnemyTarget(PlayerManager? playerManager)
    {
        if (playerManager is null)
        {
            return null;
        }

        var result = new List<PlayerManager>();
        GetEnemyTarget(playerManager, result);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the characters of other teams, without allocating.</summary>
    public void GetEnemyTarget(PlayerManager charCore, List<PlayerManager> results)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var team = TeamOf(charCore);
        foreach (var target in m_playerTarget)
        {
            if (target.IsAlive() && target != charCore && TeamOf(target) != team)
            {
                results.Add(target);
            }
        }
    }

    /// <summary>The volumes to dodge: the static ones, then the working ones of the map, of other teams, or that hit everyone.</summary>
    public List<HPAffector> GetAllEvasionObject(PlayerManager? charCore)
    {
        var result = new List<HPAffector>();
        GetAllEvasionObject(charCore, result);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the volumes to dodge, without allocating.</summary>
    public void GetAllEvasionObject(PlayerManager? charCore, List<HPAffector> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(m_staticEvasionAffector);
        var team = charCore is null ? (int?)null : TeamOf(charCore);
        foreach (var volume in m_skillEvasionAffector)
        {
            if (!volume.IsAlive() || !volume.IsWorking)
            {
                continue;
            }

            var owner = volume.Affector.IsAlive() ? volume.Affector.CharCore : null;
            if (!owner.IsAlive() || TeamOf(owner) != team || volume.IsAffectAll)
            {
                results.Add(volume);
            }
        }
    }

    protected override void OnCreate()
    {
        MessageBus.AddListener<AddTargetHPAffectorMsg>(AddTargetHPAffector);
        MessageBus.AddListener<RemoveTargetHPAffectorMsg>(RemoveTargetHPAffector);
    }

    protected override void OnDestroyed()
    {
        MessageBus.RemoveListener<AddTargetHPAffectorMsg>(AddTargetHPAffector);
        MessageBus.RemoveListener<RemoveTargetHPAffectorMsg>(RemoveTargetHPAffector);
    }

    private static int? TeamOf(PlayerManager character) => character.OwnerPuppet?.TeamNr;
}
