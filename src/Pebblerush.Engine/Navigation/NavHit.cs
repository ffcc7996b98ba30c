using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>The result of a navigation sampling or raycast.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit);

/// <summary>What an agent knows of the off-mesh link it stands on.</summary>
public readonly record struct NavLinkInfo(NavLink? Link, int Area, Vector3 Start, Vector3 End);
