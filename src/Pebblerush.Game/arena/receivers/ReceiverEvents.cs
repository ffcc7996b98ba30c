using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A hit a receiver took: damage and the attacker's view id.</summary>
public sealed class DamagedEvent : AuthoredEvent<int, int>
{
}

/// <summary>A hit a receiver took: grade, damage and the attacker's view id.</summary>
public sealed class HitEvent : AuthoredEvent<int, int, int>
{
}

/// <summary>A hit spread by remote call: grade, damage and the attacker's view id.</summary>
public sealed class PUNDamageUnityEvent : AuthoredEvent<int, int, int>
{
}

/// <summary>HP changed by a hit: the new HP, the previous HP and the attacker's view id.</summary>
public sealed class HPDamagedEvent : AuthoredEvent<int, int, int>
{
}

/// <summary>Declared by the forwarding receiver; never raised.</summary>
public sealed class HPAffectEvent : AuthoredEvent<int, int, int>
{
}

/// <summary>A push spread by remote call: grade, world force and whether it is an impulse.</summary>
public sealed class PUNForceUnityEvent : AuthoredEvent<int, Vector3, bool>
{
}

/// <summary>A graded push as received.</summary>
public sealed class ForcedEvent : AuthoredEvent<Vector3>
{
}
