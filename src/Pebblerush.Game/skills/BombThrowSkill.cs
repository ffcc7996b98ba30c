using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// What the two bomb skills share: the throw animation for <see cref="Duration"/>, ended by the owner, and the
/// throw itself, which every client runs with the bomb the owner named by view id: taken out of the skill's pool,
/// placed in the hand, started and pitched. An id this client's pool does not hold (the owner's pool was empty, or
/// that bomb has not blown here yet) throws nothing; the skill runs on to its end. Ended bombs go back to the pool.
/// </summary>
public abstract class BombThrowSkill<TBomb> : CharacterSkill
    where TBomb : BombBody
{
    public float Duration = 1f;
    public string Start_AnimTriggerStr = string.Empty;
    public Pitcher? DicePitcher;
    public Transform? Pos;
    public Transform? Dir;
    public Vector3 RotationOffset;
    public float Power;
    public Vector3 TorqueDir = Vector3.UnitX;
    public float Torque;
    public bool IsBasicAttack;
    public bool HideWeaponA;
    public bool HideWeaponB;

    [NonSerialized]
    public float m_endTime;

    [NonSerialized]
    public GameObjectPool? m_diceBombGameObjectPool;

    [NonSerialized]
    public TBomb? m_diceBomb;

    /// <summary>The bomb pool below the skill.</summary>
    public GameObjectPool? Pool => m_diceBombGameObjectPool;

    /// <summary>The call the owner sends to end the skill on the others.</summary>
    protected abstract string OwnerStopCall { get; }

    public override void Use()
    {
        m_isWorking = true;
        m_canBeSkipped = false;
        m_canBeMoveSkipped = false;
        SetTrigger(Start_AnimTriggerStr);
        m_endTime = Time.FixedTime + Duration;
    }

    protected override void OnStop()
    {
        ShowWeapons(true);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_diceBombGameObjectPool = GetComponentInChildren<GameObjectPool>(includeInactive: true);
    }

    protected override void OnStart()
    {
        if (!m_diceBombGameObjectPool.IsAlive())
        {
            return;
        }

        foreach (var pooled in m_diceBombGameObjectPool.GameObjLists)
        {
            if (pooled.GetComponent<TBomb>() is { } bomb)
            {
                SubscribeEnd(bomb);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (m_isWorking && IsMine && Time.FixedTime >= m_endTime)
        {
            OwnerStop(OwnerStopCall, flushed: true);
        }
    }

    /// <summary>Subscribes the pool return to the bomb's end event.</summary>
    protected abstract void SubscribeEnd(TBomb bomb);

    /// <summary>Starts the placed bomb (its fuse set first where it has one).</summary>
    protected abstract void StartBomb(TBomb bomb, int diceNum);

    /// <summary>The throw, on every client, of the bomb with <paramref name="viewID"/>.</summary>
    protected void Throw(int viewID, int diceNum)
    {
        if (!IsBasicAttack)
        {
            m_canBeSkipped = true;
        }

        m_diceBomb = PooledLaunch.Take<TBomb>(m_diceBombGameObjectPool, viewID);
        if (m_diceBomb is { } bomb)
        {
            if (DicePitcher.IsAlive())
            {
                DicePitcher.Init(bomb.SceneObject, Pos, Dir, Power, TorqueDir, Torque);
            }

            // Out of the hand the bomb flies in the world, no longer carried along by the thrower's moves.
            bomb.Transform.SetParent(null);
            var hand = Pos ?? Transform;
            var rotation = hand.Rotation * Rotations.Euler(RotationOffset);
            if (bomb.Motor is { } motor)
            {
                motor.TeleportAndResetAllVelocity(hand.Position, rotation);
            }
            else
            {
                bomb.Transform.SetPositionAndRotation(hand.Position, rotation);
            }

            StartBomb(bomb, diceNum);
            if (DicePitcher.IsAlive())
            {
                DicePitcher.Pitch();
            }

            ShowWeapons(false);
        }

        _charCore?.SetBasicState(CharacterBasicStateEnum.Move);
    }

    /// <summary>The owner's choice: the bomb that has been back in the pool longest; -1 for an empty pool.</summary>
    protected int PeekBombId() => m_diceBombGameObjectPool.IsAlive() ? m_diceBombGameObjectPool.PeekPhotonViewID() : -1;

    /// <summary>The end handler: the blown bomb back below the pool and at the end of its list.</summary>
    protected void OnEndUse(BombBody bomb)
    {
        ArgumentNullException.ThrowIfNull(bomb);
        if (m_diceBombGameObjectPool.IsAlive())
        {
            bomb.Transform.SetParent(m_diceBombGameObjectPool.Transform);
        }

        PooledLaunch.Return(bomb.SceneObject);
    }

    private void ShowWeapons(bool show)
    {
        var model = _charCore?.CharacterModel;
        if (!model.IsAlive())
        {
            return;
        }

        if (HideWeaponA)
        {
            model.SetActive_WeaponA(show);
        }

        if (HideWeaponB)
        {
            model.SetActive_WeaponB(show);
        }
    }
}
