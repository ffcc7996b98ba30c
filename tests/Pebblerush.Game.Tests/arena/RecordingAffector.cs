/*
 * Takes the place of a real hit box below a container, with no contacts or physics: calls are only
 * stored, and a test sets AffectCount and calls Confirm to play the part of a hit.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Game.Tests.Arena;

/// <summary>A hit box double that records what its container asks of it, with the game time of each switch.</summary>
public sealed class RecordingAffector : Behaviour, IAffectable
{
    public event OnAffectDelegate? OnAffect_Call;

    public bool IsWorking { get; private set; }

    public int AffectCount { get; set; }

    public List<(bool On, double At)> Switches { get; } = [];

    public List<SceneObject> Affected { get; } = [];

    public List<SceneObject> Excluded { get; } = [];

    public float Interval { get; private set; }

    public int GetAffectCount() => AffectCount;

    public void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        // Repeated calls with the same value are recorded too, so a doubled switch shows up in the
        // list.
        Switches.Add((isWorking, Time.GameTimeAsDouble));
    }

    public void SetInterval(float interval) => Interval = interval;

    public void AddAffectedObject(SceneObject obj) => Affected.Add(obj);

    public void AddExcludeObject(SceneObject obj) => Excluded.Add(obj);

    public void Confirm(int viewId) => OnAffect_Call?.Invoke(viewId);
}
