using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Base of every dialog: a panel whose child <see cref="dialogView"/> is visible exactly while the dialog is
/// shown. It is shown and hidden by <see cref="ShowDialogMsg"/> / <see cref="HideDialogMsg"/> on the channel of
/// its class name, which is also its template's name and its <see cref="UISibling"/> draw order.
/// </summary>
/// <remarks>
/// <see cref="OnExit"/> runs on every hide and again at unload, and a content's unload tears its dialogs down
/// twice (once by its dialog loader, once by the destruction), so both steps must be safe to repeat.
/// </remarks>
public abstract class IDialog : Behaviour
{
    [Serialized]
    public SceneObject? dialogView;

    [Serialized]
    public List<IDialogAnimation> _uiInAnimations = [];

    protected RectTransform? _rt;
    protected string _name = string.Empty;
    protected bool _isEnter;
    protected IDialogAnimation? _dialogAnimation;

    private bool m_endDialogAnimation;
    private bool m_endUIAnimations;
    private int m_doingUIAnimationCount;

    /// <summary>True while the dialog is shown.</summary>
    public bool isEnter => _isEnter;

    /// <summary>Sends a show request to the dialog of class <typeparamref name="T"/>; lost when it is not loaded.</summary>
    public static void RequestDialogEnter<T>(bool _playAni)
        where T : IDialog => MessageBus.Send(new ShowDialogMsg(_playAni), typeof(T).Name);

    /// <summary>Sends a hide request to the dialog of class <typeparamref name="T"/>; lost when it is not loaded.</summary>
    public static void RequestDialogExit<T>(bool _playAni)
        where T : IDialog => MessageBus.Send(new HideDialogMsg(_playAni), typeof(T).Name);

    /// <summary>One-time set-up after instantiation: hooks the animations, listens on the class-name channel, takes its draw-order place and hides the view.</summary>
    public void Load()
    {
        _name = GetType().Name;
        _rt = GetComponent<RectTransform>();
        _dialogAnimation = GetComponent<IDialogAnimation>();
        if (_dialogAnimation is not null)
        {
            _dialogAnimation.OnInAnimationsStart.AddListener(OnEnterAniStart);
            _dialogAnimation.OnInAnimationsFinish.AddListener(OnEnterAniFinish);
            _dialogAnimation.OnOutAnimationsStart.AddListener(OnExitAniStart);
            _dialogAnimation.OnOutAnimationsFinish.AddListener(OnExitAniFinish);
        }

        foreach (var part in _uiInAnimations)
        {
            part.OnOutAnimationsFinish.AddListener(OnEndUIAnimation);
        }

        MessageBus.AddListener<ShowDialogMsg>(_name, Enter);
        MessageBus.AddListener<HideDialogMsg>(_name, Exit);
        if (_rt is not null)
        {
            UIManager.Instance.SetSibling(_rt, UIManager.DrawOrderOf(_name));
        }

        dialogView?.SetActive(false);
        OnLoad();
    }

    /// <summary>Tear-down: stops listening, then the exit and unload steps. Safe to repeat.</summary>
    public void Unload()
    {
        MessageBus.RemoveListener<ShowDialogMsg>(_name, Enter);
        MessageBus.RemoveListener<HideDialogMsg>(_name, Exit);
        OnExit();
        OnUnload();
    }

    /// <summary>Shows this dialog directly, without the bus.</summary>
    public void EnterDialog(bool _playAni) => Enter(new ShowDialogMsg(_playAni));

    /// <summary>Hides this dialog directly, without the bus.</summary>
    public void ExitDialog(bool _playAni) => Exit(new HideDialogMsg(_playAni));

    protected virtual void OnLoad()
    {
    }

    protected virtual void OnUnload()
    {
    }

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnExit()
    {
    }

    protected virtual void OnEnterAniStart()
    {
    }

    protected virtual void OnEnterAniFinish()
    {
    }

    protected virtual void OnExitAniStart()
    {
    }

    /// <summary>The dialog's own out-animation ended: the hide completes once the part animations have ended too.</summary>
    protected virtual void OnExitAniFinish()
    {
        m_endDialogAnimation = false;
        if (m_endUIAnimations)
        {
            return;
        }

        Exit(new HideDialogMsg(false));
    }

    protected override void OnCreate()
    {
        if (!dialogView.IsAlive())
        {
            throw new InvalidOperationException(SceneObject.Name + " dialogView Null");
        }
    }

    protected override void OnDestroyed() => Unload();

    private void Enter(ShowDialogMsg msg)
    {
        // A show while the view is on (shown, or still playing an animated hide) does nothing at all.
        if (dialogView is null || dialogView.ActiveSelf)
        {
            return;
        }

        dialogView.SetActive(true);
        if (_dialogAnimation is not null && msg.PlayAni)
        {
            _dialogAnimation.PlayInAnimation();
        }

        foreach (var part in _uiInAnimations)
        {
            part.PlayInAnimation();
        }

        _isEnter = true;
        OnEnter();
    }

    private void Exit(HideDialogMsg msg)
    {
        var parts = _uiInAnimations.Count;
        if (_dialogAnimation is not null && msg.PlayAni)
        {
            // The flags are set before anything plays: an animation of no length finishes inside its play call
            // and must find them already set, or the hide completes early and a flag stays stuck.
            if (parts > 0)
            {
                m_endDialogAnimation = true;
                m_endUIAnimations = true;
                m_doingUIAnimationCount = parts;
            }

            _dialogAnimation.PlayOutAnimation();
            PlayPartsOut();
            return;
        }

        if (msg.PlayAni && parts > 0)
        {
            m_endUIAnimations = true;
            m_doingUIAnimationCount = parts;
            PlayPartsOut();
            return;
        }

        dialogView?.SetActive(false);
        _isEnter = false;
        OnExit();
    }

    private void PlayPartsOut()
    {
        foreach (var part in _uiInAnimations)
        {
            part.PlayOutAnimation();
        }
    }

    private void OnEndUIAnimation()
    {
        m_doingUIAnimationCount--;
        if (m_doingUIAnimationCount >= 1)
        {
            return;
        }

        m_endUIAnimations = false;
        if (!m_endDialogAnimation)
        {
            OnExitAniFinish();
        }
    }
}
