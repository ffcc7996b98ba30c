/*
 * Reports a press as a message carrying m_Type and leaves the tab's own look alone; background and
 * badge change only through SetUpdate and SetNew.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A skin-kind tab (head, body, weapon) of the skin grid, with its open background and new badge.</summary>
public sealed class SkinTapIcon : Behaviour
{
    public SkinKindEnum m_Type;
    [Serialized] public Image? m_bg;
    [Serialized] public Sprite? m_noneBG;
    [Serialized] public Sprite? m_selectBG;
    [Serialized] public SceneObject? m_NewIcon;

    /// <summary>
    /// Call once per tab: a second call adds the listener again, and one press would then send both
    /// messages twice. Without a Button, nothing is bound.
    /// </summary>
    public void Init() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    public void SetUpdate(bool isClick)
    {
        if (m_bg is not null)
        {
            m_bg.Sprite = isClick ? m_selectBG : m_noneBG;
        }
    }

    public void SetNew(bool visible) => m_NewIcon?.SetActive(visible);

    private void OnClick()
    {
        MessageBus.Send(new OnClick_SkinTapMsg(m_Type));
        MessageBus.Send(new PlayButtonSoundMsg());
    }
}
