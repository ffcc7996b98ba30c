/*
 * Moves a loose body by physics on the client that owns its view and by received poses on the
 * others. AddForce changes the owner's body and sends its state, which OnReceiveStateValues
 * applies elsewhere; between such calls OnStreamTick feeds the NetSyncController, and
 * LateFixedUpdate asks it for the next pose. OnCreate finds or adds the components this needs.
 * Work must be called before forces or pose following take effect, while teleports and received
 * states apply regardless.
 */
using System.Numerics;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The motor of a loose networked object. The view's owner simulates it: an impulse is applied there only and its
/// resulting body state goes to the others at once ("OnReceiveStateValues"); every other client follows the owner's
/// pose stream after each physics step. Continuous pushes (fields) act on every client alike and send nothing.
/// </summary>
public class PhysicalThing : NetworkBehaviour, IForceReceivable, IStreamObserver
{
    private const string OnReceiveStateValuesCall = "OnReceiveStateValues";

    private Transform? _tr;
    private RigidBody? _rb;
    private InterpolationToTransform? _lerpToTr;
    /// <summary>
    /// Starts false, and nothing in this class calls Work, so the object's user has to, as
    /// Ball.SetInteractive does.
    /// </summary>
    private bool _isWorking;
    private Action? _lateFixedUpdate;

    [NonSerialized]
    public NetSyncController? NetSyncController;

    public bool IsWorking => _isWorking;

    public RigidBody? Rb => _rb;

    public void Work() => _isWorking = true;

    public void Stop() => _isWorking = false;

    public virtual void AddForce(int grade, Vector3 force, bool isImpulse)
    {
        if (!_isWorking || !_rb.IsAlive())
        {
            return;
        }

        var torque = Util.SideSpin(force);
        if (!isImpulse)
        {
            _rb.AddForce(force);
            _rb.AddTorque(torque);
            return;
        }

        // Off the owner's client an impulse is dropped, not forwarded, so whatever causes it must
        // also run on the owner's client.
        if (View is not { } view || !view.IsMine)
        {
            return;
        }

        _rb.AddForce(force, ForceMode.Impulse);
        _rb.AddTorque(torque, ForceMode.Impulse);
        Local_SendStateValues();
    }

    /// <summary>
    /// Acts on this client alone and sends nothing, so moving the object everywhere takes a call on
    /// each client, as in Ball.OnFall. The body is moved along with the transform because
    /// ResetAllVelocity and LateFixedUpdate read their pose from the body.
    /// </summary>
    public void Teleport(Vector3 pos, Quaternion rot)
    {
        (_tr ?? Transform).SetPositionAndRotation(pos, rot);
        if (_rb.IsAlive())
        {
            _rb.Teleport(pos, rot);
        }

        if (_lerpToTr.IsAlive())
        {
            _lerpToTr.ResetValues();
        }
    }

    public void ResetAllVelocity()
    {
        if (!_rb.IsAlive())
        {
            return;
        }

        _rb.Velocity = Vector3.Zero;
        _rb.AngularVelocity = Vector3.Zero;
        // The rest sample goes on the controller's own timeline, where the streamed samples are.
        if (NetSyncController is { } sync)
        {
            sync.Remote_Add_MovementContext(sync.NetworkTime, _rb.Position, _rb.Rotation);
        }
    }

    public void TeleportAndResetAllVelocity(Vector3 pos, Quaternion rot)
    {
        // The order matters: ResetAllVelocity records the body's current pose as the rest sample,
        // so running it first would give remote following a sample at the old place.
        Teleport(pos, rot);
        ResetAllVelocity();
    }

    /// <summary>
    /// Packs the pose and both velocities into three longs, whose order must match the parameters
    /// of OnReceiveStateValues. It does not check ownership itself, but receivers drop the call
    /// unless the view's owner sent it.
    /// </summary>
    public void Local_SendStateValues()
    {
        if (!_rb.IsAlive() || View is not { } view)
        {
            return;
        }

        var pose = Util.ConvertStandUpMovementToLongBytePack(_rb.Position, _rb.Rotation);
        var velocity = Util.PackToLongWithCompression(0, 0, _rb.Velocity);
        var angular = Util.PackToLongWithCompression(0, 0, _rb.AngularVelocity);
        view.RPC_Now(OnReceiveStateValuesCall, CallTarget.Others, pose, velocity, angular);
        NetSyncController?.Local_Mark_SendMovementContext(_rb.Position, _rb.Rotation);
    }

    [RemoteCall]
    public void OnReceiveStateValues(long standUpMovementBytePack, long velocityBytePack, long angularVelocityBytePack, MessageInfo info)
    {
        // Only the simulating client may move the body for everyone.
        if (View is not { } view || !view.IsSentByOwner(info, OnReceiveStateValuesCall) || !_rb.IsAlive())
        {
            return;
        }

        var pos = Util.UnpackStandUpMovementToPos(standUpMovementBytePack);
        var rot = Util.UnpackStandUpMovementToRot(standUpMovementBytePack);
        // The sample carries the message's sent time, not its arrival time, so it takes its place
        // among the streamed samples by when the owner had that pose.
        NetSyncController?.Remote_Add_MovementContext(NetSyncController.SentTimeOf(info), pos, rot);
        _rb.MovePosition(pos);
        _rb.MoveRotation(rot);
        _rb.Velocity = Util.UnpackToVectorWithDecompression(velocityBytePack, 0);
        _rb.AngularVelocity = Util.UnpackToVectorWithDecompression(angularVelocityBytePack, 0);
    }

    public void OnStreamTick(SerializationStream stream, MessageInfo info) => NetSyncController?.OnStreamTick(stream, info);

    protected override void OnCreate()
    {
        _tr = Transform;
        _rb = GetComponent<RigidBody>();
        var model = _tr.Find("Model");
        if (model is null)
        {
            Log.Error("PhysicalThing on '" + Name + "' has no child named Model; its drawn pose is not smoothed.");
        }
        else
        {
            _lerpToTr = model.SceneObject.GetComponent<InterpolationToTransform>() ?? model.SceneObject.AddComponent<InterpolationToTransform>();
        }

        NetSyncController = GetComponent<NetSyncController>() ?? SceneObject.AddComponent<NetSyncController>();
        if (GetComponent<AffectedObject>() is null)
        {
            SceneObject.AddComponent<AffectedObject>();
        }

        // The view may already list this component, and a second entry would have it observed
        // twice.
        if (View is { } view && !view.ObservedComponents.Contains(this))
        {
            view.ObservedComponents.Add(this);
        }
    }

    /// <summary>
    /// The delegate is created on the first enable and kept, so OnDisabled removes the same one
    /// that was added.
    /// </summary>
    protected override void OnEnabled() => FrameUpdateManager.Instance._onLateFixedUpdateCall += _lateFixedUpdate ??= LateFixedUpdate;

    protected override void OnDisabled()
    {
        if (FrameUpdateManager.instance.IsAlive() && _lateFixedUpdate is not null)
        {
            FrameUpdateManager.instance._onLateFixedUpdateCall -= _lateFixedUpdate;
        }
    }

    protected override void OnStart()
    {
        if (NetSyncController is { } controller)
        {
            controller.Init(NetSyncSerializationFlag.PosAll | NetSyncSerializationFlag.RotEulerAngleAll);
            controller.InterpolationLerpPosFactor = 0.2f;
            controller.InterpolationLerpRotFactor = 0.2f;
        }
    }

    private void LateFixedUpdate()
    {
        // The owner is skipped because its own physics decides the pose; following samples there
        // would work against the simulation.
        if (!_isWorking || !_rb.IsAlive() || View is not { } view || view.IsMine || NetSyncController is not { } controller)
        {
            return;
        }

        var originPos = _rb.Position;
        var originRot = _rb.Rotation;
        // The targets start at the body's current pose, so if the controller leaves them unchanged
        // the object is set to where its body already is.
        var targetPos = originPos;
        var targetRot = originRot;
        controller.FixedUpdate_TargetPosAndRot(originPos, originRot, ref targetPos, ref targetRot);
        (_tr ?? Transform).SetPositionAndRotation(targetPos, targetRot);
    }
}
