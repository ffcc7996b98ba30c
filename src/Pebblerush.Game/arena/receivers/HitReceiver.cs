using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the receivers share: a target marker on their object, and the rule that only the client owning the
/// object's view takes a hit. A receiver without a view is owned nowhere, so it takes nothing.
/// </summary>
public abstract class HitReceiver : NetworkBehaviour
{
    /// <summary>True when this client decides for the object.</summary>
    public bool IsOwnedHere => View is { } view && view.IsMine;

    protected override void OnCreate()
    {
        if (GetComponent<AffectedObject>() is null)
        {
            SceneObject.AddComponent<AffectedObject>();
        }
    }
}
