using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The way into the store: a visible button and one without looks over the lobby character. The visible one stays
/// inert while the dialog's entry animation plays; the invisible one is always pressable.
/// </summary>
public sealed class LobbyCharacterChangeDialog : IDialog
{
    [Serialized] public Button? m_invisibleChcaracterChange_Btn;
    [Serialized] public Button? m_characterChange_Btn;

    protected override void OnLoad()
    {
        m_invisibleChcaracterChange_Btn?.OnClick.AddListener(OnClick_CharacterChange);
        m_characterChange_Btn?.OnClick.AddListener(OnClick_CharacterChange);
    }

    protected override void OnEnter()
    {
        // Only while an entry animation really plays: one that never starts (an entry without animation, or one of
        // no length, which finishes before this step) would leave the button inert for good.
        if (m_characterChange_Btn is not null)
        {
            m_characterChange_Btn.Interactable = _dialogAnimation is not { IsDoingInAnimation: true };
        }
    }

    protected override void OnEnterAniFinish()
    {
        if (m_characterChange_Btn is not null)
        {
            m_characterChange_Btn.Interactable = true;
        }
    }

    private static void OnClick_CharacterChange()
    {
        MessageBus.Send(new EnterCharacterChangeMsg());
        MessageBus.Send(new PlayButtonSoundMsg());
    }
}
