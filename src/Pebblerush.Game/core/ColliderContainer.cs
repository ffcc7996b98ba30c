using Pebblerush.Engine;

/// <summary>The colliders of an object and its descendants, switched on and off together; off from the start.</summary>
public class ColliderContainer : Behaviour
{
    public List<Collider> ColliderList;
    public bool _isWorking;

    public ColliderContainer()
    {
        ColliderList = [];
    }

    /// <summary>Records the state and enables or disables every collider of the list.</summary>
    public void SetIsWorking(bool isWorking)
    {
        _isWorking = isWorking;
        foreach (var collider in ColliderList)
        {
            if (collider.IsAlive())
            {
                collider.Enabled = isWorking;
            }
        }
    }

    protected override void OnCreate()
    {
        ColliderList.Clear();
        GetComponentsInChildren(ColliderList, includeInactive: true);
        SetIsWorking(false);
    }
}
