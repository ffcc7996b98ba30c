using System.Collections;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Chain lightning: its lines run from a start to a target for <see cref="Duration"/> seconds, then stop.</summary>
public class ElectricLine : Behaviour
{
    public float Duration = 0.5f;
    public List<Electric> Electric_List = [];

    private WaitSeconds? _wait;

    public void Work(Transform target, Transform? startTr) => StartRoutine(WorkElectricList(target, startTr));

    private IEnumerator WorkElectricList(Transform target, Transform? startTr)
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

        yield return _wait ??= new WaitSeconds(Duration);
        foreach (var electric in Electric_List)
        {
            if (electric.IsAlive())
            {
                electric.Stop();
            }
        }
    }
}
