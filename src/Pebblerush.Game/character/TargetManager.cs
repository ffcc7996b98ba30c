using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The match's registry of characters and static targets.</summary>
public class TargetManager : Behaviour
{
    private readonly List<PlayerManager> _playerTargets = [];
    private readonly List<Transform> _staticTargets = [];

    public IReadOnlyList<PlayerManager> PlayerTargets => _playerTargets;

    public IReadOnlyList<Transform> StaticTargets => _staticTargets;

    public void AddPlayerTarget(PlayerManager character)
    {
        if (!_playerTargets.Contains(character))
        {
            _playerTargets.Add(character);
        }
    }

    /// <summary>A new list of the registered characters of other teams than <paramref name="charCore"/>'s.</summary>
    public List<PlayerManager> GetEnemyTarget(PlayerManager charCore)
    {
        var result = new List<PlayerManager>();
        GetEnemyTarget(charCore, result);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the characters of other teams, without allocating.</summary>
    public void GetEnemyTarget(PlayerManager charCore, List<PlayerManager> results)
    {
        ArgumentNullException.ThrowIfNull(charCore);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var team = charCore.OwnerPuppet?.TeamNr ?? -1;
        foreach (var target in _playerTargets)
        {
            if (target.IsAlive() && target != charCore && (target.OwnerPuppet?.TeamNr ?? -2) != team)
            {
                results.Add(target);
            }
        }
    }

    public void SetStaticTarget(List<Transform>? targets)
    {
        _staticTargets.Clear();
        if (targets is not null)
        {
            _staticTargets.AddRange(targets);
        }
    }
}
