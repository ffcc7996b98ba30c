/*
 * Listens on the message bus from OnLoad to OnUnload and turns messages into calls on UIUser
 * widgets. CreateUserStatus fills m_uiUserDic and, for the local participant, m_playerUIUser;
 * later handlers find a widget by id, while the stamina handlers and GetPlayerStatusTrans go
 * straight to the local one. A widget receives the camera stored at its creation, so
 * SetInGameCharCamera has to come before CreateUserStatus. IsVehicleUI decides whether a widget
 * takes the character's or the vehicle's values. The emoticon picker is built once at load and
 * sends list positions, which ShowEmoticon turns back into sprites.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Owns one overhead widget per participant, keyed by in-match id, and routes the characters' and mode managers'
/// status messages to them; turns knock-outs into the kill feed line and carries the local emoticon picker.
/// Ids and emoticon numbers come from other clients, so an unknown one is ignored.
/// </summary>
public sealed class InGameUserStatusDialog : IDialog
{
    public SceneObject? UIUserPlayerGameObj;
    public SceneObject? UIUserOtherGameObj;
    /// <summary>
    /// The position in this list is the emoticon number used in messages, both sent and received,
    /// so reordering it changes what a number shows.
    /// </summary>
    public List<Sprite> m_emoticonSprite = [];
    public Button? m_showEmoticonButton;
    public SceneObject? m_emoticonGroup;
    public Button? m_defaultButton;
    /// <summary>
    /// An entry can outlive its widget's scene object, which is why Widget checks IsAlive after the
    /// lookup.
    /// </summary>
    public Dictionary<int, UIUser> m_uiUserDic = [];
    public Camera? m_charCamera;
    /// <summary>
    /// RemoveUserStatus does not reset this reference, so its users test IsAlive before touching
    /// it. It is also null until a local participant is created.
    /// </summary>
    public UIUser? m_playerUIUser;

    // Sent again at every knock-out; the notice reads it at once and keeps nothing of it.
    private readonly ShowNotice_KillMsg m_killNoticeMsg = new(TeamType.none, CharacterType.None, string.Empty, TeamType.none, CharacterType.None, string.Empty);

    public void SetInGameCharCamera(SetInGameCharCameraMsg msg) => m_charCamera = msg.charCam;

    /// <summary>
    /// If the template, the copy or its UIUser component is missing, the id is not registered, and
    /// later messages for it find no widget.
    /// </summary>
    public void CreateUserStatus(CreateUserStatusMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var template = msg.isLocal ? UIUserPlayerGameObj : UIUserOtherGameObj;
        if (template is null)
        {
            return;
        }

        var copy = Template.Clone(template, Transform);
        copy?.SetActive(true);
        var widget = copy?.GetComponent<UIUser>();
        if (widget is null)
        {
            return;
        }

        if (msg.isLocal)
        {
            m_playerUIUser = widget;
        }

        // Init passes the camera on before CreateStatus hands over the participant's position and
        // details.
        widget.Init(m_charCamera);
        widget.CreateStatus(msg.id, msg.name, msg.chaPosition, msg.teamType, msg.isLocal, msg.gameMode);
        // The indexer replaces an entry with the same id, where Add would throw.
        m_uiUserDic[msg.id] = widget;
    }

    /// <summary>
    /// Takes the character's values only while the widget is not in vehicle form;
    /// UpdateVehicleStatusUI makes the opposite test. A late message for the other form therefore
    /// cannot overwrite the bars. The mp value is passed on only for the local participant.
    /// </summary>
    public void UpdateStatus(UpdateStatusMsg msg)
    {
        if (m_uiUserDic.TryGetValue(msg.id, out var widget) && !widget.IsVehicleUI)
        {
            widget.Updatehp(msg.hp);
            if (msg.isLocal)
            {
                widget.Updatemp(msg.mp);
            }
        }
    }

    public void UpdateVehicleStatusUI(UpdateVehicleStatusUIMsg msg)
    {
        if (m_uiUserDic.TryGetValue(msg.id, out var widget) && widget.IsVehicleUI)
        {
            widget.Updatehp(msg.hp);
            if (msg.isLocal)
            {
                widget.Updatemp(msg.mp);
            }
        }
    }

    /// <summary>
    /// The message carries no id: charging concerns the local widget alone. The vehicle variant
    /// below differs only in the form it requires.
    /// </summary>
    public void UpdateStaminaCharging(UpdateStaminaChargingMsg msg)
    {
        if (m_playerUIUser.IsAlive() && !m_playerUIUser.IsVehicleUI)
        {
            m_playerUIUser.Updatempcharging(msg.mpCharging);
        }
    }

    public void UpdateVehicleStaminaCharging(UpdateVehicleStaminaChargingMsg msg)
    {
        if (m_playerUIUser.IsAlive() && m_playerUIUser.IsVehicleUI)
        {
            m_playerUIUser.Updatempcharging(msg.mpCharging);
        }
    }

    public void DeactiveUserStatus(DeactiveUserStatusMsg msg) => Widget(msg.id)?.DeactiveUI();

    public void ActiveUserStatus(ActiveUserStatusMsg msg) => Widget(msg.id)?.ActiveUI();

    /// <summary>
    /// Lookup and removal are one step, so a second message for the same id finds nothing and does
    /// nothing. The whole scene object is destroyed, not just the component.
    /// </summary>
    public void RemoveUserStatus(RemoveUserStatusMsg msg)
    {
        if (m_uiUserDic.Remove(msg.id, out var widget) && widget.IsAlive())
        {
            EngineObject.Destroy(widget.SceneObject);
        }
    }

    public void ShowKillUser(ShowKillUserMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // A negative killid means there is no killer to credit. With killid -1 and dieid 3, only
        // widget 3 is told, and the notice still goes out.
        if (msg.killid >= 0)
        {
            Widget(msg.killid)?.LocalkillCount(msg.KillTeam, msg.DieTeam);
        }

        Widget(msg.dieid)?.LocalDieCount();
        // The shared message object is overwritten in full, so nothing of the previous knock-out
        // is left in it. A listener that wants the values after Send returns must copy them.
        var notice = m_killNoticeMsg;
        notice.killTeam = msg.KillTeam;
        notice.killCharacter = msg.KillCharacter;
        notice.killname = msg.killname;
        notice.dieTeam = msg.DieTeam;
        notice.dieCharacter = msg.DieCharacter;
        notice.diename = msg.diename;
        MessageBus.Send(notice);
    }

    public void ChangeUserStatusToCharacter(ChangeUserStatusToCharacterMsg msg) => Widget(msg.id)?.ChangeToCharacter(msg.charTr);

    public void ChangeUserStatusToVehicle(ChangeUserStatusToVehicleMsg msg) => Widget(msg.id)?.ChangeToVehicle(msg.vehicleTr);

    public void SetUserStatusCoinCount(SetUserStatusCoinCountMsg msg) => Widget(msg.id)?.SetCoinCount(msg.count);

    public void SetUserStatusHide(SetUserStatusHideMsg msg) => Widget(msg.id)?.SetHide(msg.hide);

    public void ShowEmoticon(ShowEmoticonMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // The range test comes before the indexing because the id is not under this client's
        // control: with five sprites, 0 to 4 are shown and -1 or 5 are dropped.
        if (msg.emoticonid >= 0 && msg.emoticonid < m_emoticonSprite.Count && Widget(msg.userid) is { } widget)
        {
            widget.ShowEmoticon(m_emoticonSprite[msg.emoticonid]);
        }
    }

    public void VisibleInGameJoyStick(VisibleInGameJoyStickMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_showEmoticonButton?.SceneObject.SetActive(msg.visible);
        // The picker is closed whether the button is shown or hidden, so it does not stay open
        // without its button and starts closed when the button returns.
        m_emoticonGroup?.SetActive(false);
    }

    /// <summary>
    /// Answers through the callback in the message, within the call. Without a live local widget
    /// the callback is not invoked, so the asker must manage without an answer.
    /// </summary>
    public void GetPlayerStatusTrans(GetPlayerStatusTransMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.trans is not null && m_playerUIUser.IsAlive())
        {
            msg.trans(m_playerUIUser.Transform);
        }
    }

    public void OnClick_ShowEmoticon() => m_emoticonGroup?.SetActive(!m_emoticonGroup.ActiveSelf);

    /// <summary>
    /// A null sprite and one missing from the list both send -1, which ShowEmoticon's range test
    /// rejects.
    /// </summary>
    public void OnClick_Emoticon(Sprite? sprite) => MessageBus.Send(new OnClickEmoticonMsg(sprite is null ? -1 : m_emoticonSprite.IndexOf(sprite)));

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetInGameCharCameraMsg>(SetInGameCharCamera);
        MessageBus.AddListener<CreateUserStatusMsg>(CreateUserStatus);
        MessageBus.AddListener<UpdateStatusMsg>(UpdateStatus);
        MessageBus.AddListener<UpdateStaminaChargingMsg>(UpdateStaminaCharging);
        MessageBus.AddListener<UpdateVehicleStaminaChargingMsg>(UpdateVehicleStaminaCharging);
        MessageBus.AddListener<DeactiveUserStatusMsg>(DeactiveUserStatus);
        MessageBus.AddListener<ActiveUserStatusMsg>(ActiveUserStatus);
        MessageBus.AddListener<RemoveUserStatusMsg>(RemoveUserStatus);
        MessageBus.AddListener<ShowKillUserMsg>(ShowKillUser);
        MessageBus.AddListener<ChangeUserStatusToCharacterMsg>(ChangeUserStatusToCharacter);
        MessageBus.AddListener<ChangeUserStatusToVehicleMsg>(ChangeUserStatusToVehicle);
        MessageBus.AddListener<UpdateVehicleStatusUIMsg>(UpdateVehicleStatusUI);
        MessageBus.AddListener<SetUserStatusCoinCountMsg>(SetUserStatusCoinCount);
        MessageBus.AddListener<SetUserStatusHideMsg>(SetUserStatusHide);
        MessageBus.AddListener<ShowEmoticonMsg>(ShowEmoticon);
        MessageBus.AddListener<VisibleInGameJoyStickMsg>(VisibleInGameJoyStick);
        MessageBus.AddListener<GetPlayerStatusTransMsg>(GetPlayerStatusTrans);
        m_showEmoticonButton?.OnClick.AddListener(OnClick_ShowEmoticon);
        // Reads m_emoticonSprite once, so the list has to be filled before the dialog loads.
        BuildEmoticonPicker();
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<SetInGameCharCameraMsg>(SetInGameCharCamera);
        MessageBus.RemoveListener<CreateUserStatusMsg>(CreateUserStatus);
        MessageBus.RemoveListener<UpdateStatusMsg>(UpdateStatus);
        MessageBus.RemoveListener<UpdateStaminaChargingMsg>(UpdateStaminaCharging);
        MessageBus.RemoveListener<UpdateVehicleStaminaChargingMsg>(UpdateVehicleStaminaCharging);
        MessageBus.RemoveListener<DeactiveUserStatusMsg>(DeactiveUserStatus);
        MessageBus.RemoveListener<ActiveUserStatusMsg>(ActiveUserStatus);
        MessageBus.RemoveListener<RemoveUserStatusMsg>(RemoveUserStatus);
        MessageBus.RemoveListener<ShowKillUserMsg>(ShowKillUser);
        MessageBus.RemoveListener<ChangeUserStatusToCharacterMsg>(ChangeUserStatusToCharacter);
        MessageBus.RemoveListener<ChangeUserStatusToVehicleMsg>(ChangeUserStatusToVehicle);
        MessageBus.RemoveListener<UpdateVehicleStatusUIMsg>(UpdateVehicleStatusUI);
        MessageBus.RemoveListener<SetUserStatusCoinCountMsg>(SetUserStatusCoinCount);
        MessageBus.RemoveListener<SetUserStatusHideMsg>(SetUserStatusHide);
        MessageBus.RemoveListener<ShowEmoticonMsg>(ShowEmoticon);
        MessageBus.RemoveListener<VisibleInGameJoyStickMsg>(VisibleInGameJoyStick);
        MessageBus.RemoveListener<GetPlayerStatusTransMsg>(GetPlayerStatusTrans);
        m_showEmoticonButton?.OnClick.RemoveListener(OnClick_ShowEmoticon);
    }

    /// <summary>
    /// Gives null for an unknown id and for a destroyed widget alike, so callers need only a
    /// null-conditional call.
    /// </summary>
    private UIUser? Widget(int id) => m_uiUserDic.TryGetValue(id, out var widget) && widget.IsAlive() ? widget : null;

    // The last emoticon takes the default button's place; each earlier one sits a button width further left.
    private void BuildEmoticonPicker()
    {
        if (m_defaultButton is null || m_emoticonGroup is null || m_defaultButton.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var origin = rect.Transform.LocalPosition;
        var width = rect.Rect.Width;
        var count = m_emoticonSprite.Count;
        for (var i = 0; i < count; i++)
        {
            var copy = Template.Clone(m_defaultButton.SceneObject, m_emoticonGroup.Transform);
            if (copy is null)
            {
                // Positions depend on the index, so a failed copy leaves a gap and does not shift
                // the others.
                continue;
            }

            copy.Name = "Emoticon" + i;
            // With four sprites, a width of 50 and the default button at X 200, the copies land at
            // 50, 100, 150 and 200.
            copy.Transform.LocalPosition = origin - new Vector3((count - 1 - i) * width, 0f, 0f);
            // Declared inside the loop so that each click handler captures its own sprite;
            // capturing the loop variable would give all handlers its final value.
            var sprite = m_emoticonSprite[i];
            if (copy.GetComponent<Image>() is { } image)
            {
                image.Sprite = sprite;
            }

            copy.GetComponent<Button>()?.OnClick.AddListener(() => OnClick_Emoticon(sprite));
        }

        // The default button served only as the pattern, and the last copy now stands in its
        // place.
        m_defaultButton.SceneObject.SetActive(false);
        m_emoticonGroup.SetActive(false);
    }
}
