/*
 * Supplies dialogs whose lifecycle hooks leave a readable trace: each overridden hook appends one
 * short word to the same list, so a test can check both the order of the calls and how often one
 * came. The sealed types add nothing but their names.
 */
using Com.Quillhaven.Pebblerush.UI;

namespace Pebblerush.Game.Tests.Flow;

/// <summary>A dialog that records its hooks, in order.</summary>
public abstract class RecordingDialog : IDialog
{
    public List<string> Calls { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    protected override void OnLoad() => Calls.Add("load");

    protected override void OnUnload() => Calls.Add("unload");

    protected override void OnEnter() => Calls.Add("enter");

    protected override void OnExit() => Calls.Add("exit");

    protected override void OnEnterAniStart() => Calls.Add("inStart");

    protected override void OnEnterAniFinish() => Calls.Add("inFinish");

    protected override void OnExitAniStart() => Calls.Add("outStart");

    protected override void OnExitAniFinish()
    {
        Calls.Add("outFinish");
        // The base call comes after the entry, so any hook it sets off is listed behind
        // "outFinish".
        base.OnExitAniFinish();
    }
}

// Named like draw-order members (3 and 11): the class name is the draw order.
public sealed class LobbyMoneyDialog : RecordingDialog
{
}

public sealed class LobbyRankMainDialog : RecordingDialog
{
}

public sealed class ResultDialog : RecordingDialog
{
}
