using System.Collections;
using Pebblerush.Engine;

namespace Tool;

/// <summary>A container that destroys its own object once it has no children, checking once a second while enabled.</summary>
public class AutoDestroyEmptyObject : Behaviour
{
    private static readonly WaitSeconds s_checkInterval = new(1f);

    private Transform? _tm;
    private Routine? _checker;

    protected override void OnEnabled()
    {
        if (_checker is null || _checker.IsDone)
        {
            _checker = StartRoutine(Check());
        }
    }

    // Disabling alone would not stop the routine; the check ends here.
    protected override void OnDisabled()
    {
        _checker?.Stop();
        _checker = null;
    }

    private IEnumerator Check()
    {
        while (true)
        {
            yield return s_checkInterval;
            _tm ??= Transform;
            if (_tm.ChildCount == 0)
            {
                Destroy(SceneObject);
                yield break;
            }
        }
    }
}
