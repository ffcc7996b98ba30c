using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Hiding: bushes and skills each add one to the hide count while they hide the character; it is hidden from the
/// first and shown again when the last one lets go. A leave without an entry never takes the count below 0.
/// Every client counts for itself, from the same trigger contacts.
/// </summary>
internal sealed class CharacterHiding
{
    private readonly PlayerManager _charCore;
    private int _hideCount;
    private bool _isHiding;
    private readonly SetUserStatusHideMsg _setUserStatusHideMsg = new(0, false);

    public CharacterHiding(PlayerManager charCore) => _charCore = charCore;

    public int HideCount => _hideCount;

    /// <summary>Hidden while the count is above 0. Set, it enters once, or lets go of every area at once.</summary>
    public bool IsHiding
    {
        get => _isHiding;
        set
        {
            if (value == _isHiding)
            {
                return;
            }

            if (value)
            {
                Enter();
            }
            else
            {
                _hideCount = 0;
                Show();
            }
        }
    }

    public void Enter()
    {
        _hideCount++;
        SendHideStatus(true);
        if (_hideCount == 1)
        {
            SetHidden(true);
        }
    }

    public void Exit()
    {
        if (_hideCount == 0)
        {
            return;
        }

        _hideCount--;
        if (_hideCount == 0)
        {
            Show();
        }
    }

    private void Show()
    {
        SendHideStatus(false);
        SetHidden(false);
    }

    /// <summary>With its collider off the character leaves every hiding area at once, without being shown.</summary>
    public void Forget()
    {
        _isHiding = false;
        _hideCount = 0;
    }

    private void SendHideStatus(bool hide)
    {
        _setUserStatusHideMsg.id = _charCore.PuppetId;
        _setUserStatusHideMsg.hide = hide;
        MessageBus.Send(_setUserStatusHideMsg);
    }

    private void SetHidden(bool hidden)
    {
        var pm = _charCore;
        _isHiding = hidden;
        if (!pm.IsLocal)
        {
            pm.SetActiveUI(!hidden);
        }

        pm.BasicMoveState?.SetHide(hidden);
        if (pm.CharacterModel?.BipedInfo is { } biped)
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
