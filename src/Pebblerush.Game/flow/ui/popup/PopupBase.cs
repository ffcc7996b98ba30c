using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// What the message popups share: the body that is scaled and faded, the OK and Cancel buttons, and the short
/// show and hide routines. A popup is owned by its caller's actions for one showing; once its hide has ended it
/// hands itself to the owner's end-of-hide action (the popup dialog pools it there).
/// </summary>
/// <typeparam name="TSelf">The popup class itself.</typeparam>
public abstract class PopupBase<TSelf> : Behaviour
    where TSelf : PopupBase<TSelf>
{
    private const float ShowSeconds = 0.2f;
    private const float HideSeconds = 0.1f;

    [Serialized]
    public Transform? m_contents;

    [Serialized]
    public Text? m_titleText;

    [Serialized]
    public Button? m_okBtn;

    [Serialized]
    public Text? m_okText;

    [Serialized]
    public Button? m_cancelBtn;

    [Serialized]
    public Text? m_cancelText;

    public Vector3 m_minSize = new(0.4f, 0.4f, 0.4f);
    public Vector3 m_ruvSize = Vector3.One;

    protected Action<TSelf>? m_endHideAction;
    protected List<Graphic> m_colorDirList = [];

    private Routine? m_directionCoroutine;

    /// <summary>True while the show or hide routine runs.</summary>
    public bool IsDirecting => m_directionCoroutine is { IsDone: false };

    /// <summary>Forgets the OK and Cancel actions and starts the hide, unless a show or hide is running.</summary>
    public void Hide()
    {
        ForgetActions();
        if (!IsDirecting)
        {
            m_directionCoroutine = StartRoutine(HideDir());
        }
    }

    /// <summary>Once after the popup is made: binds its buttons and controls and collects the graphics.</summary>
    public abstract void Init();

    /// <summary>Runs the OK action, then hides.</summary>
    public abstract void OnClick_OkBtn();

    /// <summary>Runs the Cancel action, then hides.</summary>
    public abstract void OnClick_cancelBtn();

    protected abstract void ForgetActions();

    /// <summary>Binds the buttons and collects every graphic of the body.</summary>
    protected void BindButtonsAndGraphics()
    {
        m_okBtn?.OnClick.AddListener(OnClick_OkBtn);
        m_cancelBtn?.OnClick.AddListener(OnClick_cancelBtn);
        if (m_contents.IsAlive())
        {
            m_colorDirList = m_contents.GetComponentsInAllChildren<Graphic>();
        }
    }

    /// <summary>Starts the show, unless a show or hide is running (texts and actions are replaced either way).</summary>
    protected void BeginShow(string titletext, Action<TSelf>? endHideAction)
    {
        if (m_titleText is not null)
        {
            m_titleText.Value = titletext;
        }

        m_endHideAction = endHideAction;
        if (!IsDirecting)
        {
            m_directionCoroutine = StartRoutine(ShowDir());
        }
    }

    protected IEnumerator ShowDir()
    {
        if (!m_contents.IsAlive())
        {
            yield break;
        }

        m_contents.LocalScale = m_minSize;
        SetAlpha(0f);
        var start = Time.GameTime;
        while (Time.GameTime <= start + ShowSeconds)
        {
            // A quarter sine: fast at first, settling at the end.
            var r = DirectionUtil.Ease(start, ShowSeconds, Time.GameTime);
            m_contents.LocalScale = m_minSize + ((m_ruvSize - m_minSize) * r);
            SetAlpha(r);
            yield return null;
        }

        m_contents.LocalScale = m_ruvSize;
        SetAlpha(1f);
        m_directionCoroutine = null;
    }

    protected IEnumerator HideDir()
    {
        if (!m_contents.IsAlive())
        {
            yield break;
        }

        m_contents.LocalScale = m_ruvSize;
        SetAlpha(1f);
        var start = Time.GameTime;
        while (Time.GameTime <= start + HideSeconds)
        {
            var r = DirectionUtil.Ease(start, HideSeconds, Time.GameTime);
            m_contents.LocalScale = m_ruvSize - (m_ruvSize * r);
            SetAlpha(1f - r);
            yield return null;
        }

        m_contents.LocalScale = Vector3.Zero;
        SetAlpha(0f);

        // The owner deactivates the popup in its action, which stops this routine: finish the bookkeeping first.
        m_directionCoroutine = null;
        var endHide = m_endHideAction;
        m_endHideAction = null;
        endHide?.Invoke((TSelf)this);
    }

    private void SetAlpha(float alpha)
    {
        foreach (var graphic in m_colorDirList)
        {
            graphic.SetAlpha(alpha);
        }
    }
}
