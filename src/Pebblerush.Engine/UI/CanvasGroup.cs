namespace Pebblerush.Engine;

/// <summary>
/// Settings for a whole UI subtree: its alpha multiplies every graphic below, and it can make the controls
/// below not interactable or let pointer hits pass through them. Groups above count too unless
/// <see cref="IgnoreParentGroups"/> is set. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Opacity of the subtree in [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the controls below respond.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True to ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups that hold <paramref name="target"/>.</summary>
    public static float AlphaOf(Transform target) => Walk(target, GroupQuery.Alpha);

    /// <summary>False when a group holding <paramref name="target"/> is not interactable.</summary>
    public static bool AllowsInteraction(Transform target) => Walk(target, GroupQuery.Interactable) > 0f;

    /// <summary>False when a group holding <paramref name="target"/> lets hits pass through.</summary>
    public static bool AllowsRaycasts(Transform target) => Walk(target, GroupQuery.Raycasts) > 0f;

    private static float Walk(Transform target, GroupQuery query)
    {
        float alpha = 1f;
        for (Transform? current = target; current is not null; current = current.Parent)
        {
            SceneObject obj = current.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is not CanvasGroup { Enabled: true, IsDestroyed: false } group)
                {
                    continue;
                }

                switch (query)
                {
                    case GroupQuery.Alpha:
                        alpha *= group.Alpha;
                        break;
                    case GroupQuery.Interactable when !group.Interactable:
                    case GroupQuery.Raycasts when !group.BlocksRaycasts:
                        return 0f;
                }

                if (group.IgnoreParentGroups)
                {
                    return alpha;
                }
            }
        }

        return alpha;
    }

    private enum GroupQuery
    {
        Alpha,
        Interactable,
        Raycasts,
    }
}
