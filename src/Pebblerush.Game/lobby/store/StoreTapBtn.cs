/*
 * Announces a press as a message carrying m_TapType without recolouring itself; the open or closed
 * look changes only when SetUpdate is called.
 */
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A store tab (characters or skins): yellow with black text while open, black with white text otherwise.</summary>
public sealed class StoreTapBtn : Behaviour
{
    public static readonly Color OpenImageColor = new(1f, 0.9490196f, 0f, 1f);

    public TapTypeEnum m_TapType;
    [Serialized] public Image? m_Image;
    [Serialized] public Text? m_Text;

    /// <summary>
    /// Call once per button, since a repeated call would make one press send its messages again.
    /// </summary>
    public void Init() => GetComponent<Button>()?.OnClick.AddListener(OnClick);

    /// <summary>
    /// Image and text are checked separately, so a tab with only one of them still shows its state.
    /// </summary>
    public void SetUpdate(bool isClick)
    {
        if (m_Image is not null)
        {
            m_Image.Color = isClick ? OpenImageColor : Color.Black;
        }

        if (m_Text is not null)
        {
            m_Text.Color = isClick ? Color.Black : Color.White;
        }
    }

    private void OnClick()
    {
        MessageBus.Send(new OnClick_StoreTapMsg(m_TapType));
        MessageBus.Send(new PlayButtonSoundMsg());
    }
}
