using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Chain lightning: its lines run from a start to a target for <see cref="Duration"/> seconds, then stop.</summary>
public class ElectricLine : Behaviour
{
    public float Duration = 0.5f;
    public List<Electric> Electric_List = [];

    private readonly Stack<Strike> _spareStrikes = new(2);
    private WaitSeconds? _wait;

    public void Work(Transform target, Transform? startTr) =>
        RunRoutine((_spareStrikes.Count > 0 ? _spareStrikes.Pop() : new Strike(this)).Restarted(target, startTr));

    protected override void OnCreate() => _spareStrikes.Push(new Strike(this));

    /// <summary>
    /// One strike as a routine: the lines run to the target, wait <see cref="Duration"/>, stop. Strikes are kept and
    /// reused, since a chain strikes all match long; two at once each run their own.
    /// </summary>
    private sealed class Strike(ElectricLine owner) : IEnumerator
    {
        private Transform? _target;
        private Transform? _startTr;
        private bool _struck;

        public object? Current { get; private set; }

        public Strike Restarted(Transform target, Transform? startTr)
        {
            _target = target;
            _startTr = startTr;
            _struck = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!_struck)
            {
                _struck = true;
                owner.Begin(_target!, _startTr);
                Current = owner._wait ??= new WaitSeconds(owner.Duration);
                return true;
            }

            owner.End();
            _target = _startTr = null;
            Current = null;
            owner._spareStrikes.Push(this);
            return false;
        }

        public void Reset() => _struck = false;
    }

    private void Begin(Transform target, Transform? startTr)
    {
        foreach (var electric in Electric_List)
        {
            if (!electric.IsAlive())
            {
                continue;
            }

            if (startTr is not null)
            {
                electric.StartTr = startTr;
            }

            electric.lineTr = target;
            electric.Work();
        }
    }

    private void End()
    {
        foreach (var electric in Electric_List)
        {
            if (electric.IsAlive())
            {
                electric.Stop();
            }
        }
    }
}
