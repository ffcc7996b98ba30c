using System.Collections;
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Platform.Tweening;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A manhole that swallows a character stepping on its rim and throws it out of one of its output manholes. The
/// character's owning client decides each step (enter with the exit, come out, end) and tells the others with three
/// calls on this manhole's view; every client plays the same sequence on its copy of the character. A push or a hit
/// during the sequence ends it at once, and the end shows again whatever the sequence had hidden.
/// </summary>
public class Manhole : NetworkBehaviour
{
    /// <summary>An entry naming an exit outside the list.</summary>
    public static readonly RefusalCause ExitOutsideList = new(EnterCall + " with an exit outside the list");

    public const string EnterCall = "EnterManhole_RPC";
    public const string ExitCall = "ExitManhole_RPC";
    public const string EndFallCall = "EndFall_RPC";

    /// <summary>Seconds of the unseen travel to the output manhole.</summary>
    public static float MoveToOtherManholeDuration = 0.5f;

    /// <summary>Seconds without control after coming out.</summary>
    public static float OutNoControlDuration = 0.3f;

    public bool CanIn = true;
    public List<Manhole> OutputManhole_List = [];
    public float DistanceFromTarget = 0.4f;
    public float StruggleUpDuration = 0.6f;
    public Vector3 StruggleUpPosOffset = new(0f, 0.3f, 0f);
    public float FallDownDuration = 0.5f;
    public Vector3 FallDownPosOffset = new(0f, -2f, 0f);
    public Vector3 OutForce = new(0f, 12f, 0f);
    public ParticleSystem? WaterLoop_Vfx;
    public ParticleSystem? WaterOut_Vfx;
    public SceneObject? Static_GO;

    public List<PlayerManager> _enteredCharCore_List = [];

    private readonly Dictionary<int, ManholePuppetInfo> _manholePuppetInfoDic = [];
    private Action<PlayerManager>? _onInterrupted;

    /// <summary>Back to the default durations; used between tests and by the client sandbox.</summary>
    public static void ResetStatics()
    {
        MoveToOtherManholeDuration = 0.5f;
        OutNoControlDuration = 0.3f;
    }

    /// <summary>The record of the character with in-match id <paramref name="puppetId"/> inside this entrance, or null.</summary>
    public ManholePuppetInfo? InfoOf(int puppetId) => _manholePuppetInfoDic.GetValueOrDefault(puppetId);

    [RemoteCall]
    public void EnterManhole_RPC(byte puppetId, byte manholeIndex, MessageInfo info)
    {
        if (Sender(puppetId, info, EnterCall) is not { } charCore)
        {
            return;
        }

        if (manholeIndex >= OutputManhole_List.Count || !OutputManhole_List[manholeIndex].IsAlive())
        {
            View!.Client.Refusals.Count(ExitOutsideList);
            return;
        }

        if (!_enteredCharCore_List.Contains(charCore))
        {
            Enter(charCore, manholeIndex);
        }
    }

    [RemoteCall]
    public void ExitManhole_RPC(byte puppetId, MessageInfo info)
    {
        if (Sender(puppetId, info, ExitCall) is { } charCore && InfoOf(puppetId) is { isExecuteExitManhole: false } record)
        {
            ExitStep(charCore, record);
        }
    }

    [RemoteCall]
    public void EndFall_RPC(byte puppetId, MessageInfo info)
    {
        if (Sender(puppetId, info, EndFallCall) is { } charCore && InfoOf(puppetId) is not null)
        {
            End(charCore);
        }
    }

    protected override void OnStart()
    {
        if (CanIn)
        {
            return;
        }

        if (WaterLoop_Vfx.IsAlive())
        {
            WaterLoop_Vfx.Play();
        }

        if (Static_GO.IsAlive())
        {
            Static_GO.SetActive(true);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!CanIn || OutputManhole_List.Count == 0 || View is not { } view)
        {
            return;
        }

        var charCore = other.SceneObject.GetComponentInParent<PlayerManager>();
        if (!charCore.IsAlive() || !charCore.IsMine || charCore.IsDead || charCore.OwnerPuppet is null || _enteredCharCore_List.Contains(charCore))
        {
            return;
        }

        // At or inside the centre radius a character is not swallowed, so one just thrown out of here does not fall back in.
        var offset = charCore.Transform.Position - Transform.Position;
        if (new Vector2(offset.X, offset.Z).Length() <= DistanceFromTarget)
        {
            return;
        }

        var exit = SharedRandom.Range(0, OutputManhole_List.Count);
        view.Call(EnterCall, CallTarget.Others, (byte)charCore.PuppetId, (byte)exit);
        Enter(charCore, exit);
    }

    // The calls name a participant: only the client that decides for its character may send them.
    private PlayerManager? Sender(byte puppetId, in MessageInfo info, string cause)
    {
        if (View is not { } view || PuppetClaim.Claimant(view, puppetId, info, cause) is not { } puppet || !puppet.CharCore.IsAlive())
        {
            return null;
        }

        return puppet.CharCore;
    }

    private void Enter(PlayerManager charCore, int exitIndex)
    {
        _enteredCharCore_List.Add(charCore);
        charCore.CanInput = false;
        _onInterrupted ??= OnInterrupted;
        charCore.OnForced += _onInterrupted;
        charCore.OnDamaged += _onInterrupted;
        var record = new ManholePuppetInfo { OutManholeIndex = exitIndex };
        _manholePuppetInfoDic[charCore.PuppetId] = record;
        record.ManholeRoutine = StartRoutine(Sequence(charCore, record));
    }

    private IEnumerator Sequence(PlayerManager charCore, ManholePuppetInfo record)
    {
        var node = charCore.Transform;
        var exit = OutputManhole_List[record.OutManholeIndex];

        charCore.Struggle();
        charCore._useGravity = false;
        node.TweenMove(Transform.Position + StruggleUpPosOffset, StruggleUpDuration).SetEase(Ease.OutExpo);
        yield return new WaitSeconds(StruggleUpDuration);

        charCore.SetCollidersEnable(false);
        charCore.Fall();
        record.IsBelowGround = true;
        node.TweenMove(Transform.Position + FallDownPosOffset, FallDownDuration).SetEase(Ease.OutExpo);
        yield return new WaitSeconds(0.2f * FallDownDuration);

        charCore.SetActiveUI_Net(false);
        record.IsUIHidden = true;
        yield return new WaitSeconds(0.8f * FallDownDuration);

        charCore.SetAppear_Net(false);
        record.IsHidden = true;
        node.TweenMove(exit.Transform.Position + FallDownPosOffset, MoveToOtherManholeDuration).SetEase(Ease.Linear);
        yield return new WaitSeconds(MoveToOtherManholeDuration);

        // A copy waits for the owner's exit call; a copy that has become the owner (a leaver turned bot) decides itself.
        while (!record.isExecuteExitManhole && !charCore.IsMine)
        {
            yield return null;
        }

        if (!record.isExecuteExitManhole)
        {
            View!.Call(ExitCall, CallTarget.Others, (byte)charCore.PuppetId);
            ExitStep(charCore, record);
        }

        yield return new WaitSeconds(OutNoControlDuration);
        if (charCore.IsMine)
        {
            View!.Call(EndFallCall, CallTarget.Others, (byte)charCore.PuppetId);
            End(charCore);
        }
    }

    private void ExitStep(PlayerManager charCore, ManholePuppetInfo record)
    {
        var exit = OutputManhole_List[record.OutManholeIndex];
        record.isExecuteExitManhole = true;
        record.IsBelowGround = false;
        record.IsHidden = false;
        record.IsUIHidden = false;
        Tweens.Kill(charCore.Transform);
        charCore.Teleport(exit.Transform.Position + FallDownPosOffset, charCore.Transform.Rotation);
        charCore.SetAppear(true);
        charCore.SetActiveUI(true);
        if (charCore.Hp != 0)
        {
            // The jump's take-off adds its own force again.
            charCore.Velocity += OutForce - (charCore.JumpState?.JumpForce ?? Vector3.Zero);
            charCore.SetBasicState(CharacterBasicStateEnum.Jump);
        }
        else
        {
            charCore.Velocity += OutForce;
            charCore.SetCharacterState(CharacterStateEnum.KnockedOut);
        }

        if (exit.WaterOut_Vfx.IsAlive())
        {
            exit.WaterOut_Vfx.Play();
        }
    }

    private void OnInterrupted(PlayerManager charCore)
    {
        if (!charCore.IsMine || InfoOf(charCore.PuppetId) is null)
        {
            return;
        }

        View!.Call(EndFallCall, CallTarget.Others, (byte)charCore.PuppetId);
        End(charCore);
    }

    private void End(PlayerManager charCore)
    {
        if (_manholePuppetInfoDic.Remove(charCore.PuppetId, out var record))
        {
            StopRoutine(record.ManholeRoutine);
        }

        // All three moves stop, not only the travel: a struggle or sink left running would carry the character on.
        Tweens.Kill(charCore.Transform);
        if (_onInterrupted is not null)
        {
            charCore.OnForced -= _onInterrupted;
            charCore.OnDamaged -= _onInterrupted;
        }

        if (record is not null)
        {
            // An early end must not leave the character hidden below the floor.
            if (record.IsBelowGround)
            {
                charCore.Teleport(Transform.Position + StruggleUpPosOffset, charCore.Transform.Rotation);
            }

            if (record.IsHidden)
            {
                charCore.SetAppear_Net(true);
            }

            if (record.IsUIHidden)
            {
                charCore.SetActiveUI_Net(true);
            }
        }

        charCore._useGravity = true;
        charCore.SetCollidersEnable(true);
        charCore.CanInput = true;
        _enteredCharCore_List.Remove(charCore);
    }
}
