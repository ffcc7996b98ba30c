using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>A message box with an OK button alone, centred, or with OK and Cancel.</summary>
public sealed class Popup_OkCancel : PopupBase<Popup_OkCancel>
{
    private Action? m_okAction;
    private Action? m_cancelAction;
    private Vector3 originOkBtnPos;

    /// <summary>Once after the popup is made: keeps the OK button's template position, binds the buttons, collects the graphics.</summary>
    public override void Init()
    {
        if (m_okBtn is not null)
        {
            originOkBtnPos = m_okBtn.Transform.LocalPosition;
        }

        BindButtonsAndGraphics();
    }

    /// <summary>Shows an OK-only message; the OK button sits in the middle.</summary>
    public void Show(string titletext, Action? okAction, Action<Popup_OkCancel>? endHideAction)
    {
        m_okAction = okAction;
        if (m_okBtn is not null)
        {
            m_okBtn.SceneObject.SetActive(true);
            var position = m_okBtn.Transform.LocalPosition;
            m_okBtn.Transform.LocalPosition = new Vector3(0f, position.Y, position.Z);
        }

        m_cancelBtn?.SceneObject.SetActive(false);
        BeginShow(titletext, endHideAction);
    }

    /// <summary>Shows an OK / Cancel message with the OK button at its template position.</summary>
    public void Show(string titletext, Action? okAction, Action? cancelAction, Action<Popup_OkCancel>? endHideAction)
    {
        m_okAction = okAction;
        m_cancelAction = cancelAction;
        if (m_okBtn is not null)
        {
            m_okBtn.SceneObject.SetActive(true);
            m_okBtn.Transform.LocalPosition = originOkBtnPos;
        }

        m_cancelBtn?.SceneObject.SetActive(true);
        BeginShow(titletext, endHideAction);
    }

    public override void OnClick_OkBtn()
    {
        m_okAction?.Invoke();
        Hide();
    }

    public override void OnClick_cancelBtn()
    {
        m_cancelAction?.Invoke();
        Hide();
    }

    protected override void ForgetActions()
    {
        m_okAction = null;
        m_cancelAction = null;
    }
}
