using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The laying skill's hold on a dice bomb: sits on the bomb's object and turns the skill's steps into the bomb's
/// own operations. A laid bomb stays where it was laid, so it leaves the character's tree until it has exploded.
/// </summary>
public class LaidDiceBomb : Behaviour, ILaidBomb
{
    private DiceBomb? _bomb;
    private PoolHome _home;
    private Action<DiceBomb>? _onEnd;

    public event Action<ILaidBomb>? OnLaidBombEnd;

    public DiceBomb? DiceBomb => _bomb;

    public float Seconds
    {
        get => _bomb?.Seconds ?? 0f;
        set
        {
            if (_bomb is not null)
            {
                _bomb.Seconds = value;
            }
        }
    }

    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        _home.Leave(Transform);
        if (_bomb?.Motor is { } motor)
        {
            motor.TeleportAndResetAllVelocity(position, rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    public void ShowFace(Vector3 lookAt, int num)
    {
        if (_bomb?.DiceModel is not { } die)
        {
            return;
        }

        die.Transform.LookAt(lookAt);
        die.SetForwardDiceNum(num, isLerp: false);
    }

    public void Use() => _bomb?.Use();

    public void SetKinematic(bool kinematic)
    {
        if (_bomb is not null && _bomb._rb.IsAlive())
        {
            _bomb._rb.IsKinematic = kinematic;
        }
    }

    public void Explode() => _bomb?.Explode();

    protected override void OnCreate()
    {
        _bomb = GetComponent<DiceBomb>();
        if (_bomb is not null)
        {
            _bomb.OnEndUseCall += _onEnd = OnBombEnd;
        }
    }

    protected override void OnDestroyed()
    {
        if (_bomb is not null && _onEnd is not null)
        {
            _bomb.OnEndUseCall -= _onEnd;
        }
    }

    private void OnBombEnd(DiceBomb bomb)
    {
        _home.Return(Transform);
        OnLaidBombEnd?.Invoke(this);
    }
}
