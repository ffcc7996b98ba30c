using System.Numerics;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Throws a dice bomb at the animation event "Use": only the owner rolls the die (1 to 6), and the fuse is
/// <see cref="BaseSeconds"/> + die × <see cref="AddSeconds"/> everywhere. The throw goes to the others at once with
/// the thrower's pose; they replay it, and the stop, as cues of the thrower's command queue, the throw after
/// snapping the thrower to that pose, so the bomb leaves the hand where it left it on the owner.
/// </summary>
public class BombDiceSkill : BombThrowSkill<DiceBomb>
{
    /// <summary>A dice throw whose dice are out of range.</summary>
    public static readonly RefusalCause DiceOutOfRange = new(nameof(BombDiceSkill) + " " + ThrowDiceCall + " out of range");

    private const string ThrowDiceCall = "ThrowDice_RPC";

    public float BaseSeconds = 1f;
    public float AddSeconds = 0.5f;

    private Action<DiceBomb>? _onEndUse;
    private readonly Action<int, int> _throwHandler;

    protected override string OwnerStopCall => StopRpcCall;

    // Bound when it is made: a copy receives its first calls in the middle of a match.
    public BombDiceSkill() => _throwHandler = ThrowDice;

    /// <summary>The fuse a die gives.</summary>
    public float FuseOf(int diceNum) => BaseSeconds + (diceNum * AddSeconds);

    protected override void OnWorkingAnimEvent(string str)
    {
        if (str != "Use" || !IsMine)
        {
            return;
        }

        var id = PeekBombId();
        var die = SharedRandom.Range(1, 7);
        var body = _charCore!.Transform;
        View!.RPC_Now(ThrowDiceCall, CallTarget.Others, id, die, body.Position, Util.RotationToEulerAngleY(body.Rotation));
        ThrowDice(id, die);
    }

    /// <summary>The throw on this client: the bomb with <paramref name="viewID"/>, showing and fused by <paramref name="diceNum"/>.</summary>
    public void ThrowDice(int viewID, int diceNum) => Throw(viewID, diceNum);

    /// <summary>The owner's throw, received: queued on the thrower with its pose. A die outside 1 to 6 is refused.</summary>
    [RemoteCall]
    public void ThrowDice_RPC(int viewID, int diceNum, Vector3 pos, float rotEulerAngleY, MessageInfo info)
    {
        if (!FromOwner(info, ThrowDiceCall))
        {
            return;
        }

        if (diceNum is < 1 or > 6 || !float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z) || !float.IsFinite(rotEulerAngleY))
        {
            Client.Refusals.Count(DiceOutOfRange);
            return;
        }

        var cue = ObjectPool<ThrowDiceConductCue>.GetObject();
        cue.ViewId = viewID;
        cue.DiceNum = diceNum;
        cue.Handler = _throwHandler;
        cue.SetPosAndRot(pos, Util.EulerAngleYToRotation(rotEulerAngleY));
        _charCore!.Add_ConductCue(cue, info);
    }

    [RemoteCall]
    public void Stop_RPC(MessageInfo info) => QueueStop(info);

    protected override void SubscribeEnd(DiceBomb bomb) => bomb.OnEndUseCall += _onEndUse ??= OnEndUse;

    protected override void StartBomb(DiceBomb bomb, int diceNum)
    {
        bomb.DiceModel?.SetForwardDiceNum(diceNum, false);
        bomb.Seconds = FuseOf(diceNum);
        bomb.Use();
    }

    /// <summary>A received throw waiting on the thrower's command queue, with the pose it left the hand from.</summary>
    public sealed class ThrowDiceConductCue : ConductCue
    {
        public int ViewId;
        public int DiceNum;
        public Action<int, int>? Handler;

        public override void Reset()
        {
            base.Reset();
            ViewId = 0;
            DiceNum = 0;
            Handler = null;
        }

        public override void Conduct()
        {
            base.Conduct();
            var handler = Handler;
            var viewId = ViewId;
            var diceNum = DiceNum;
            ObjectPool<ThrowDiceConductCue>.ReturnObject(this);
            handler?.Invoke(viewId, diceNum);
        }
    }
}
