using System.Text.Json.Serialization;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Hiding: bushes and skills each add one to the hide count while they hide the character; it is hidden from the
/// first and shown again when the last one lets go. A leave without an entry never takes the count below 0.
/// </summary>
public partial class PlayerManager
{
    private int _hideCount;
    private bool _isHiding;
    private readonly SetUserStatusHideMsg _setUserStatusHideMsg = new(0, false);

    /// <summary>Hiding areas the character is inside.</summary>
    public int HideCount => _hideCount;

    [JsonIgnore]
    public bool IsHiding
    {
        get => _isHiding;
        set => _isHiding = value;
    }

    public void EnterHIdeArea()
    {
        _hideCount++;
        SendHideStatus(true);
        if (_hideCount == 1)
        {
            SetHidden(true);
        }
    }

    private void SendHideStatus(bool hide)
    {
        _setUserStatusHideMsg.id = PuppetId;
        _setUserStatusHideMsg.hide = hide;
        MessageBus.Send(_setUserStatusHideMsg);
    }

    public void ExitHideArea()
    {
        if (_hideCount == 0)
        {
            return;
        }

        _hideCount--;
        if (_hideCount == 0)
        {
            SendHideStatus(false);
            SetHidden(false);
        }
    }

    /// <summary>Shows or hides the direction arrow alone.</summary>
    public void SetArrowActive(bool active)
    {
        if (m_playerDirArrow.IsAlive())
        {
            m_playerDirArrow.SceneObject.SetActive(active);
        }
    }

    /// <summary>Shows or hides the ground shadow alone.</summary>
    public void SetShadowActive(bool active)
    {
        if (Shadow.IsAlive())
        {
            Shadow.SceneObject.SetActive(active);
        }
    }

    // With its collider off the character leaves every hiding area at once, without being shown.
    private void ForgetHiding()
    {
        _isHiding = false;
        _hideCount = 0;
    }

    private void SetHidden(bool hidden)
    {
        _isHiding = hidden;
        if (!IsLocal)
        {
            SetActiveUI(!hidden);
        }

        _basicMoveState?.SetHide(hidden);
        if (m_characterModel?.BipedInfo is { } biped)
        {
            foreach (var renderer in biped.GetCharacterParts_Renderer())
            {
                if (renderer.IsAlive())
                {
                    renderer.Enabled = !hidden;
                }
            }
        }
    }
}
