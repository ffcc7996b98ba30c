using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>One character shown on the lobby stage, built from its equipment and standing in "Idle".</summary>
public sealed class LobbyCharacterModel : Behaviour
{
    [Serialized]
    public SceneObject? Shadow_GO;

    private CharacterAnimatorController? m_charAnimCtrl;
    private SceneObject? m_charGameObj;

    /// <summary>The displayed model, or null.</summary>
    public SceneObject? CharGameObj => m_charGameObj.IsAlive() ? m_charGameObj : null;

    /// <summary>Replaces the displayed model with the character of <paramref name="equipInfo"/>.</summary>
    public void InstantiateCharacter(CharacterType type, CharacterEquipInfo equipInfo)
    {
        ArgumentNullException.ThrowIfNull(equipInfo);
        Clear();

        // The factory builds the biped; its parts come with the factory's completion, through the same call.
        m_charGameObj = CharacterFactory.Instance.CreateCharacter(equipInfo, Transform);
        if (m_charGameObj is null)
        {
            return;
        }

        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        if (layer >= 0)
        {
            m_charGameObj.SetLayerRecursively(layer);
        }

        var animators = AnimCtrl();
        animators.Reset(m_charGameObj.GetComponentsInChildren<Animator>());
        animators.SetTriggerAndResetOthers("Idle");
        animators.DoSyncAnimators("Idle.Idle");
        Shadow_GO?.SetActive(true);
    }

    /// <summary>Destroys the displayed model and hides the shadow.</summary>
    public void Clear()
    {
        if (m_charGameObj.IsAlive())
        {
            Destroy(m_charGameObj);
        }

        m_charGameObj = null;
        Shadow_GO?.SetActive(false);
    }

    /// <summary>Sets a trigger on all the model's animators, after resetting the others when <paramref name="reset"/>.</summary>
    public void PlayAnim(string trigger, bool reset)
    {
        if (reset)
        {
            AnimCtrl().SetTriggerAndResetOthers(trigger);
        }
        else
        {
            AnimCtrl().SetTrigger(trigger);
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.A))
        {
            PlayAnim("Lose", true);
        }

        if (Input.GetKeyUp(Key.S))
        {
            PlayAnim("Idle", true);
        }
    }

    private CharacterAnimatorController AnimCtrl() =>
        m_charAnimCtrl ??= GetComponent<CharacterAnimatorController>() ?? SceneObject.AddComponent<CharacterAnimatorController>();
}
