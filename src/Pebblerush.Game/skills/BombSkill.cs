using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Throws a simple bomb at the animation event "Use": the owner names the first bomb of the pool in "Use" to the
/// others (a 32-bit view id: ids are the master's actor number × 1000 + n and outgrow 16 bits) and throws it; the
/// others throw when the call arrives and stop when "Stop" arrives.
/// </summary>
public class BombSkill : BombThrowSkill<SimpleBomb>
{
    private const string UseCall = "Use";

    private Action<SimpleBomb>? _onEndUse;

    protected override string OwnerStopCall => StopCall;

    protected override void OnWorkingAnimEvent(string str)
    {
        if (str != "Use" || !IsMine)
        {
            return;
        }

        var id = PeekBombId();
        View!.Call(UseCall, CallTarget.Others, id);
        Throw(id, 0);
    }

    /// <summary>The owner's throw of the bomb with <paramref name="viewID"/>, received.</summary>
    [RemoteCall]
    public void Use(int viewID, MessageInfo info)
    {
        if (FromOwner(info, UseCall))
        {
            Throw(viewID, 0);
        }
    }

    protected override void SubscribeEnd(SimpleBomb bomb) => bomb.OnEndUseCall += _onEndUse ??= OnEndUse;

    protected override void StartBomb(SimpleBomb bomb, int diceNum) => bomb.Use();
}
