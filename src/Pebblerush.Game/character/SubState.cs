using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of the character's sub-states (move, jump, knocked out, hit reaction, grab): a component on the character
/// template that works between <see cref="Work"/> and <see cref="Stop"/>. The states' own behaviour is added by
/// their subclasses; this base keeps the working flag and raises <see cref="OnStopCall"/> when a working state stops.
/// </summary>
public abstract class SubState : NetworkBehaviour
{
    /// <summary>Raised when a working state stops.</summary>
    public event Action? OnStopCall;

    public bool IsWorking { get; private set; }

    public virtual void Work() => IsWorking = true;

    public virtual void Stop()
    {
        if (!IsWorking)
        {
            return;
        }

        IsWorking = false;
        OnStopCall?.Invoke();
    }

    /// <summary>Animation events of the model, relayed by the character.</summary>
    public virtual void OnAnimEvent(string str)
    {
    }
}
