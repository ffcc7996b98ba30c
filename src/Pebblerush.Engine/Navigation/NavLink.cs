using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>
/// An off-mesh link: a connection between two walkable places that the surface does not join by itself (a jump, a
/// drop), with its area number (2 is the jump area by convention). Enabled links join the navigation surface.
/// </summary>
public sealed class NavLink : Behaviour
{
    /// <summary>The area number of a jump link.</summary>
    public const int JumpArea = 2;

    /// <summary>The start point; when null, the link's own position.</summary>
    public Transform? Start;

    /// <summary>The end point; when null, the link's own position.</summary>
    public Transform? End;

    /// <summary>The link's area number (0 to 31).</summary>
    public int Area;

    /// <summary>Whether agents may use the link from its end to its start too.</summary>
    public bool Bidirectional = true;

    internal Vector3 StartPoint => Start.IsAlive() ? Start.Position : Transform.Position;

    internal Vector3 EndPoint => End.IsAlive() ? End.Position : Transform.Position;

    protected internal override void OnEnabled() => Navigation.AddLink(this);

    protected internal override void OnDisabled() => Navigation.RemoveLink(this);
}
