using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Relays the animation events of a model's animator to the character, the robot vehicle and the model, and turns
/// sound events into positional sounds. Its targets are bound once, on creation, from the object and its ancestors.
/// </summary>
public class AnimatorListener : Behaviour
{
    private PlayerManager? m_player;
    private VehicleCore? m_vehicleCore;
    private CharacterModel? m_characterModel;

    public void OnAnimEvent(string str)
    {
        if (m_player.IsAlive())
        {
            m_player.OnAnimEvent(str);
        }

        if (m_vehicleCore.IsAlive())
        {
            m_vehicleCore.OnAnimEvent(str);
        }

        if (m_characterModel.IsAlive())
        {
            m_characterModel.OnAnimEvent(str);
        }
    }

    public void OnFaceChange(string str)
    {
        if (m_characterModel.IsAlive())
        {
            m_characterModel.OnFaceChange(str);
        }
    }

    public void OnAnimPlaySound(string str) => SoundManager.Instance.PlaySound3DFollowTransformAndForget(str, Transform);

    protected override void OnCreate()
    {
        m_player = GetComponentInParent<PlayerManager>(includeInactive: true);
        m_vehicleCore = GetComponentInParent<VehicleCore>(includeInactive: true);
        m_characterModel = GetComponentInParent<CharacterModel>(includeInactive: true);
    }
}
