using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The damage entry and its replication. Deciding a hit (no-damage effects, knock-outs, kill credit) belongs to
/// the damage rules; here the owner networks an accepted hit and every client applies it through <see cref="SetDamage"/>.
/// </summary>
public partial class PlayerManager
{
    private const string SetDamageCall = "SetDamage_RPC";

    /// <summary>Offered by hit boxes on every client; only the owner accepts.</summary>
    public bool OnHitDamage(int grade, int damage, int photonViewID)
    {
        if (!IsMine || _charState is CharacterStateEnum.Dead or CharacterStateEnum.Revival)
        {
            return false;
        }

        if (IsNoDamage)
        {
            return true;
        }

        var pack = Util.PackToInt(0, 0, unchecked((sbyte)grade));
        pack = Util.PackToInt(pack, 1, unchecked((sbyte)damage));
        pack = Util.PackToInt(pack, 2, unchecked((short)photonViewID));
        var pos = _rb!.Position;
        var rot = _rb.Rotation;
        View!.RPC_Now(SetDamageCall, CallTarget.Others, pack, Util.ConvertStandUpMovementToLongBytePack(pos, rot));
        _netSyncController!.Local_Mark_SendMovementContext(pos, rot);
        SetDamage(grade, damage, photonViewID);
        return true;
    }

    /// <summary>Applies damage on this client: HP, the attacker, and the listeners.</summary>
    public virtual void SetDamage(int grade, int damage, int viewId)
    {
        m_lastHitViewID = viewId;
        Hp -= damage;
        OnDamaged?.Invoke(this);
    }

    [RemoteCall]
    public void SetDamage_RPC(int damagePack, long pose, MessageInfo info)
    {
        if (!View!.IsSentByOwner(info, SetDamageCall))
        {
            return;
        }

        var pos = Util.UnpackStandUpMovementToPos(pose);
        var rot = Util.UnpackStandUpMovementToRot(pose);
        Add_MovementContext(SentTimeOf(info), pos, rot);
        var cue = ObjectPool<SetDamageConductCue>.GetObject();
        cue.IsImmediately = true;
        cue.Grade = Util.UnpackToSByte(damagePack, 0);
        cue.Damage = Util.UnpackToSByte(damagePack, 1);
        cue.ViewId = Util.UnpackToShort(damagePack, 2);
        cue.SetPosAndRot(pos, rot);
        cue.Handler = _setDamageHandler ??= SetDamage;
        Add_ConductCue(cue, info);
    }
}
