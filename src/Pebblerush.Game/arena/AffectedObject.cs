using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Marks a target of hit boxes and names the character it belongs to, for team tests.</summary>
public class AffectedObject : Behaviour
{
    [NonSerialized]
    public PlayerManager? CharCore;

    protected override void OnCreate() => CharCore = GetComponentInParent<PlayerManager>(includeInactive: true);
}
