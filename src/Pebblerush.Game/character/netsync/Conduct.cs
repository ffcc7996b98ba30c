using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A purely local timed action, handled by its <see cref="Conduct"/> once due.</summary>
public sealed class Cue
{
    public string Id = string.Empty;
    public float Delay;
    public float ProcessBeginTime;
    public int AddVersion;
}

/// <summary>
/// Base of components that run local timed cues: each physics step hands every cue due strictly before the
/// physics clock to <see cref="OnCue"/>, earliest first and, for equal times, in the order added.
/// </summary>
public class Conduct : NetworkBehaviour
{
    private readonly List<Cue> _cue_List = [];
    private int _cue_AddVersion;

    public void Add_Cue(Cue cue)
    {
        ArgumentNullException.ThrowIfNull(cue);
        cue.ProcessBeginTime = Time.FixedTime + cue.Delay;
        cue.AddVersion = _cue_AddVersion++;

        // Behind every cue due at the same time or earlier: added later, handled later.
        var index = _cue_List.Count;
        while (index > 0 && _cue_List[index - 1].ProcessBeginTime > cue.ProcessBeginTime)
        {
            index--;
        }

        _cue_List.Insert(index, cue);
    }

    protected override void OnPhysicsStep()
    {
        var now = Time.FixedTime;
        while (_cue_List.Count > 0 && _cue_List[0].ProcessBeginTime < now)
        {
            var cue = _cue_List[0];
            _cue_List.RemoveAt(0);
            OnCue(cue);
        }
    }

    protected virtual void OnCue(Cue cue)
    {
    }
}
