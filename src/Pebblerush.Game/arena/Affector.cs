using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Marks a hit box and names the character it belongs to (none for map gimmicks), for team tests.</summary>
public class Affector : Behaviour
{
    [NonSerialized]
    public PlayerManager? CharCore;

    /// <summary>
    /// The team rule of hit boxes: true only when both markers name a character and both characters are on the same
    /// team. A target without a marker, or a hit box outside any character, is never on the same team.
    /// </summary>
    public static bool IsSameTeam(Affector? affector, AffectedObject? target)
    {
        var attacker = affector.IsAlive() ? affector.CharCore?.OwnerPuppet : null;
        var victim = target.IsAlive() ? target.CharCore?.OwnerPuppet : null;
        return attacker is not null && victim is not null && attacker.TeamNr == victim.TeamNr;
    }

    /// <summary>The marker on <paramref name="obj"/>, added when it has none.</summary>
    public static Affector On(SceneObject obj) => obj.GetComponent<Affector>() ?? obj.AddComponent<Affector>();

    protected override void OnCreate() => CharCore = GetComponentInParent<PlayerManager>(includeInactive: true);
}
