using Com.Quillhaven.Pebblerush.Contents;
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
        Show(CharacterFactory.Instance.CreateCharacter(equipInfo, Transform), sync: true);
    }

    /// <summary>Replaces the displayed model with the character's whole-model variant <paramref name="skinNum"/>.</summary>
    public void InstantiateCharacter(CharacterType type, int skinNum)
    {
        Clear();

        // A whole-model variant keeps its own animation timing, so its animators are not synchronised.
        Show(CharacterFactory.Instance.GetCharacter(type, skinNum, Transform), sync: false);
    }

    /// <summary>Swaps one part of the displayed model; nothing happens while no model is shown.</summary>
    public void ChangeSkinPart(CharacterType type, SkinKindEnum kind, int number)
    {
        if (!m_charGameObj.IsAlive())
        {
            return;
        }

        CharacterFactory.Instance.ChangeSkinPart(m_charGameObj, type, kind, number);
        StandIdle(sync: true);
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

    private void Show(SceneObject? model, bool sync)
    {
        m_charGameObj = model;
        if (m_charGameObj is null)
        {
            return;
        }

        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        if (layer >= 0)
        {
            m_charGameObj.SetLayerRecursively(layer);
        }

        StandIdle(sync);
        Shadow_GO?.SetActive(true);
    }

    private void StandIdle(bool sync)
    {
        var animators = AnimCtrl();
        animators.Reset(m_charGameObj!.GetComponentsInChildren<Animator>());
        animators.SetTriggerAndResetOthers("Idle");
        if (sync)
        {
            animators.DoSyncAnimators("Idle.Idle");
        }
    }

    private CharacterAnimatorController AnimCtrl() =>
        m_charAnimCtrl ??= GetComponent<CharacterAnimatorController>() ?? SceneObject.AddComponent<CharacterAnimatorController>();
}
