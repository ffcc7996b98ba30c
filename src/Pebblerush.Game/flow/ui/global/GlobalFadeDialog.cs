using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The full-screen cover: a fade to visible reveals the screen and switches the cover off, a fade to hidden covers it.</summary>
public sealed class GlobalFadeDialog : IDialog
{
    [Serialized]
    public Image? m_fade;

    private Tween? _fadeTween;

    /// <summary>Starts the fade <paramref name="msg"/> asks for, ending the one still running.</summary>
    public void DoFade(DoFadeMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!m_fade.IsAlive())
        {
            return;
        }

        // The previous fade's completion would switch the cover off under the new fade.
        _fadeTween?.Kill();
        var cover = m_fade;
        cover.SceneObject.SetActive(true);
        if (msg.visible)
        {
            cover.SetAlpha(1f);
            _fadeTween = cover.TweenFade(0f, msg.duration).OnComplete(() => cover.SceneObject.SetActive(false));
        }
        else
        {
            cover.SetAlpha(0f);
            _fadeTween = cover.TweenFade(1f, msg.duration);
        }
    }

    protected override void OnLoad() => MessageBus.AddListener<DoFadeMsg>(DoFade);

    protected override void OnUnload() => MessageBus.RemoveListener<DoFadeMsg>(DoFade);
}
