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

    public void SetStaticTarget(List<Transform>? targets)
    {
        _staticTargets.Clear();
        if (targets is not null)
        {
            _staticTargets.AddRange(targets);
        }
    }
}
