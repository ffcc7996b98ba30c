/*
 * Fills one loading-screen slot through either Init overload, which differ only in the source of
 * the icon and both end in Show, or empties it with None. SetLocal is independent of them and sets
 * the name background and frame by whether the slot is the local player's.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One participant's slot on the loading screen: icon, nickname and, in the gold battle, the local marking.</summary>
public sealed class LoadingPlayerSlot : Behaviour
{
    public static readonly Color LocalFrame = new(0f, 94f / 255f, 1f, 1f);
    public static readonly Color OtherFrame = new(1f, 12f / 255f, 82f / 255f, 1f);

    public Image? SkinIcon;
    public Text? Nickname_Label;
    public Image? FrameIcon;
    public bool m_IsLeft;
    public Image? m_NameBG;
    public Sprite? m_NameBG_Blue;
    public Sprite? m_NameBG_Red;

    public void Init(string nickname, CharacterData characterData)
    {
        ArgumentNullException.ThrowIfNull(characterData);
        Show(nickname, characterData.CharIcon);
    }

    public void Init(string nickname, SkinData skinData)
    {
        ArgumentNullException.ThrowIfNull(skinData);
        Show(nickname, skinData.SkinIcon);
    }

    public void None()
    {
        ResultWidgets.SetText(Nickname_Label, string.Empty);
        if (SkinIcon is not null)
        {
            SkinIcon.Enabled = false;
        }
    }

    public void SetLocal(bool islocal)
    {
        if (m_NameBG is not null)
        {
            m_NameBG.Sprite = islocal ? m_NameBG_Blue : m_NameBG_Red;
            // The background is turned when the slot's side does not match: a local player on the
            // right, or another player on the left. Y is set to 180 rather than increased, so
            // repeating the call does not turn it back.
            if (islocal != m_IsLeft)
            {
                var euler = m_NameBG.Transform.LocalEulerAngles;
                m_NameBG.Transform.LocalEulerAngles = euler with { Y = 180f };
            }
        }

        if (FrameIcon is not null)
        {
            FrameIcon.Color = islocal ? LocalFrame : OtherFrame;
        }
    }

    private void Show(string nickname, Sprite? icon)
    {
        ResultWidgets.SetText(Nickname_Label, nickname);
        if (SkinIcon is not null)
        {
            // None switches the icon off, so a slot that is filled again has to switch it on.
            SkinIcon.Enabled = true;
            SkinIcon.Sprite = icon;
        }
    }
}
