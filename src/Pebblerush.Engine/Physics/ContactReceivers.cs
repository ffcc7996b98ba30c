namespace Pebblerush.Engine;

/// <summary>
/// An object's behaviours that take contact calls, in component order, with each one's place among the object's
/// components: contacts reach a character's object every step, and a walk of all its components (dozens, few of
/// them taking contacts) cost more than the calls. The object keeps the list as components are added and removed.
/// </summary>
internal sealed class ContactReceivers
{
    private const BehaviourCallback Any = BehaviourCallback.TriggerEntered | BehaviourCallback.TriggerStaying | BehaviourCallback.TriggerExited
        | BehaviourCallback.CollisionEntered | BehaviourCallback.CollisionStaying | BehaviourCallback.CollisionExited;

    private readonly List<Behaviour> _behaviours = new(2);
    private readonly List<int> _places = new(2);

    public int Count => _behaviours.Count;

    public Behaviour this[int index] => _behaviours[index];

    /// <summary>Where the receiver at <paramref name="index"/> stands among the object's components.</summary>
    public int PlaceOf(int index) => _places[index];

    /// <summary>Whether behaviours of this kind take any contact call.</summary>
    public static bool Takes(Behaviour behaviour) => (behaviour.Callbacks & Any) != 0;

    /// <summary>A receiver added as the object's last component, at <paramref name="place"/>.</summary>
    public void Added(Behaviour behaviour, int place)
    {
        _behaviours.Add(behaviour);
        _places.Add(place);
    }

    /// <summary>The component at <paramref name="place"/> was taken out; the ones after it move up.</summary>
    public void Removed(int place)
    {
        for (var i = _places.Count - 1; i >= 0; i--)
        {
            if (_places[i] == place)
            {
                _behaviours.RemoveAt(i);
                _places.RemoveAt(i);
            }
            else if (_places[i] > place)
            {
                _places[i]--;
            }
        }
    }
}
