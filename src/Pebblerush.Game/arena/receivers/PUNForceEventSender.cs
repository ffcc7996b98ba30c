/*
 * Relays a push from the owning client to the clients that RpcTarget selects: AddForce sends its
 * arguments on unchanged and applies nothing itself, while OnAddForce, run by the remote call,
 * checks the sender and the force before raising the event that bound components act on.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Takes pushes on its owner and spreads each with the remote call "OnAddForce" to <see cref="RpcTarget"/>, optionally sent at once.</summary>
public class PUNForceEventSender : HitReceiver, IForceReceivable
{
    /// <summary>A force that is not a number.</summary>
    public static readonly RefusalCause ForceNotANumber = new(OnAddForceCall + " with a force that is not a number");

    private const string OnAddForceCall = "OnAddForce";

    public CallTarget RpcTarget = CallTarget.AllViaServer;

    public bool IsSendImmediately;

    public PUNForceUnityEvent OnForceUnityEvent = new();

    public void AddForce(int grade, Vector3 force, bool impulse)
    {
        if (!IsOwnedHere)
        {
            return;
        }

        var view = View!;
        view.Call(OnAddForceCall, RpcTarget, grade, force, impulse);
        if (IsSendImmediately)
        {
            view.Client.SendAllOutgoingCommands();
        }
    }

    [RemoteCall]
    public void OnAddForce(int grade, Vector3 force, bool isImpulse, MessageInfo info)
    {
        if (View is not { } view || !view.IsSentByOwner(info, OnAddForceCall))
        {
            return;
        }

        // A NaN or infinite component would stay in any velocity it is added to, so the push is
        // counted as a refusal and dropped whole.
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            view.Client.Refusals.Count(ForceNotANumber);
            return;
        }

        OnForceUnityEvent.Invoke(grade, force, isImpulse);
    }
}
