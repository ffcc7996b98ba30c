using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The character's timed effects.</summary>
public class CharacterEffector : Behaviour
{
    private readonly Dictionary<CharacterEffectEnum, float> _endTimes = [];

    /// <summary>Whether the effects are shown (hidden while the character is out of sight).</summary>
    public bool IsShowingEffects { get; private set; } = true;

    /// <summary>Whether the effect runs now.</summary>
    public bool IsWorking(CharacterEffectEnum effect) => _endTimes.TryGetValue(effect, out var end) && Time.GameTime < end;

    /// <summary>Runs the effect for <paramref name="duration"/> seconds of game time.</summary>
    public void SetCharEffectWork(CharacterEffectEnum effect, float duration, bool isShow) => _endTimes[effect] = Time.GameTime + duration;

    /// <summary>Ends every effect.</summary>
    public void Stop() => _endTimes.Clear();

    public void ShowAllEffect() => IsShowingEffects = true;

    public void HideAllEffect() => IsShowingEffects = false;
}
