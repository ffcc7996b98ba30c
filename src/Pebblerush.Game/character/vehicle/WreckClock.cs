namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// When this client saw the vehicle die. The wreck's steps are scheduled on its owner, so when the owner leaves
/// they leave with it, and the master taking over finishes the sequence on time from here.
/// </summary>
public sealed class WreckClock
{
    private float m_deadAt;

    public void Died(float now) => m_deadAt = now;

    /// <summary>
    /// The step still due at <paramref name="now"/> and its delay: the wreck vanishing, due <paramref name="deadTime"/>
    /// after the death, or else standing ready, <paramref name="readyTime"/> after that (at once when overdue).
    /// </summary>
    public (bool Vanish, float Delay) Remaining(float now, float deadTime, float readyTime)
    {
        var since = now - m_deadAt;
        return since < deadTime ? (true, deadTime - since) : (false, Math.Max(0f, deadTime + readyTime - since));
    }
}
