using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The panel of a failed start-up request (sign-in or build title data). The global popups are not loaded yet
/// during the start-up, so the overlay itself offers the error and the way to ask again.
/// </summary>
public sealed partial class LoadingDialog
{
    [Serialized]
    public SceneObject? m_startupError;

    [Serialized]
    public Text? m_startupErrorText;

    [Serialized]
    public Button? m_startupErrorRetryBtn;

    private Action? m_startupErrorRetry;

    /// <summary>Shows <paramref name="text"/> on the error panel; its retry button hides the panel and runs <paramref name="retry"/> once.</summary>
    public void ShowStartupError(string text, Action retry)
    {
        m_startupErrorRetry = retry;
        if (m_startupErrorText.IsAlive())
        {
            m_startupErrorText.Value = text;
        }

        SetVisible(m_startupError, true);
    }

    /// <summary>Hides the error panel and forgets its retry.</summary>
    public void HideStartupError()
    {
        m_startupErrorRetry = null;
        SetVisible(m_startupError, false);
    }

    /// <summary>The retry button: a second press before the panel shows again asks nothing more.</summary>
    public void OnClick_StartupErrorRetry()
    {
        var retry = m_startupErrorRetry;
        HideStartupError();
        retry?.Invoke();
    }
}
