using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// A volume that halves the steering speed of the characters inside it, on every client and without messages.
/// It confirms nothing and counts nothing. A volume disabled or destroyed while on leaves its characters slowed.
/// </summary>
public class SlowDownAffector : HitBoxAffector
{
    private const float SlowFactor = 0.5f;
    private const float FullSpeed = 1f;

    [NonSerialized]
    public ColliderContainer? _colliderContainer;

    // Part of the contract; a slowing volume never confirms a hit.
    public override event OnAffectDelegate? OnAffect_Call
    {
        add { }
        remove { }
    }

    /// <summary>Switching off first gives full speed back to every character it slowed.</summary>
    public override void SetIsWorking(bool isWorking)
    {
        IsWorking = isWorking;
        _colliderContainer?.SetIsWorking(isWorking);
        if (isWorking)
        {
            return;
        }

        for (var i = 0; i < m_affectInfoList.Count; i++)
        {
            if (CharacterOf(m_affectInfoList[i].Target) is { } character)
            {
                character.ManualSpeedDebuffFactor = FullSpeed;
            }
        }

        m_affectCount = 0;
        m_affectInfoList.Clear();
    }

    /// <summary>Gives the character of <paramref name="obj"/> full speed back and forgets its record.</summary>
    public void RemoveAffectedObject(SceneObject obj)
    {
        if (m_affectInfoList.Find(obj) is null)
        {
            return;
        }

        if (CharacterOf(obj) is { } character)
        {
            character.ManualSpeedDebuffFactor = FullSpeed;
        }

        m_affectInfoList.Remove(obj);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (IsWorking && CharacterOf(other.SceneObject) is not null)
        {
            RemoveAffectedObject(other.SceneObject);
        }
    }

    protected override void KeepColliders(ColliderContainer colliders) => _colliderContainer = colliders;

    private static PlayerManager? CharacterOf(SceneObject? obj) => obj.IsAlive() ? obj.GetComponent<PlayerManager>() : null;

    protected override void ProcessTrigger(Collider other)
    {
        if (!IsWorking)
        {
            return;
        }

        var target = other.SceneObject;
        if (CharacterOf(target) is not { } character || !CheckCanAffect(target))
        {
            return;
        }

        AddAffectedObject(target);
        character.ManualSpeedDebuffFactor = SlowFactor;
    }
}
