using System.Numerics;

namespace Pebblerush.Engine;

/// <summary>What a pair's contact did in one step.</summary>
internal enum ContactPhase
{
    Entered,
    Staying,
    Exited,
}

/// <summary>Two colliders in contact (solid or trigger), kept from step to step so that enter, stay and exit can be told apart. Pooled.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;
    public bool IsNew;
    public int LastStep;

    /// <summary>True while the world keeps this pair among its contacts (it is pooled once they end).</summary>
    public bool Listed;

    /// <summary>The contact as A sees it, and as B sees it.</summary>
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    /// <summary>The normal and two friction impulses of each contact point at the end of the last step.</summary>
    public readonly Vector3[] Warm = new Vector3[ContactManifold.Capacity];
    public int WarmCount;

    public void Set(Collider a, Collider b, bool isTrigger)
    {
        A = a;
        B = b;
        IsTrigger = isTrigger;
        IsNew = true;
        LastStep = -1;
        WarmCount = 0;
    }

    public bool Involves(Collider collider) => A == collider || B == collider;
}
