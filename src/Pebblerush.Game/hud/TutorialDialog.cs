/*
 * Shows and hides the tutorial's overlay pieces as messages arrive, and takes the speech bubbles
 * down by game time. Talk fills a bubble and returns the moment it is due to go, which the caller
 * stores and OnUpdate checks on each pass. To place the stamina pointer, the dialog sends a
 * request holding PlaceFinder as callback, and InGameUserStatusDialog answers it with the local
 * widget's transform. The clear banner runs as a routine of its own in PlayClear.
 */
using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The tutorial's overlay: the guide's and the player's speech bubbles with their life times, the mission box, the
/// key panel, the pointer at the stamina gauge, the next-step button and the clear banner. It follows the tutorial
/// scripts' messages; the next-step button sends one message object on every press.
/// </summary>
public sealed class TutorialDialog : IDialog
{
    public SceneObject? m_npcGroup;
    public Text? m_npcText;
    /// <summary>
    /// Holds the game time at which the bubble is hidden, not a duration; the message's life time
    /// has already been added by Talk. The other two life time fields work the same way.
    /// </summary>
    public float m_npcGroupLifeTime;
    public SceneObject? m_npcLobbyGroup;
    public Text? m_npcLobbyText;
    public float m_npcLobbyLifeTime;
    public SceneObject? m_playerTalkGroup;
    public Text? m_playerTalkText;
    public float m_playerGroupLifeTime;
    public SceneObject? m_missionGroup;
    public Text? m_missionText;
    public SceneObject? m_keyinfo;
    public SceneObject? m_tutorialSkipGroup;
    public Button? m_tutorialSkilBtn;
    public SceneObject? m_staminaFinder;
    public Image? m_goalBigImage;
    public IDialogAnimation? m_goalBigImageAnimation;
    public Material? m_goalBigMaterial;

    public readonly CurrentStepSkipMsg m_skipMsg = new();

    public void OnClick_NextStep() => MessageBus.Send(m_skipMsg);

    public void ShowNpcMessage(ShowNpcMessageMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.IsLobby)
        {
            m_npcLobbyLifeTime = Talk(m_npcLobbyGroup, m_npcLobbyText, msg.talkMessage, msg.lifeTime);
        }
        else
        {
            m_npcGroupLifeTime = Talk(m_npcGroup, m_npcText, msg.talkMessage, msg.lifeTime);
        }
    }

    public void ShowPlayerMessage(ShowPlayerMessageMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_playerGroupLifeTime = Talk(m_playerTalkGroup, m_playerTalkText, msg.talkMessage, msg.lifeTime);
    }

    public void VisibleKeyInfo(VisibleKeyInfoMsg msg) => m_keyinfo?.SetActive(msg.visible);

    public void VisibleStaminaFinder(VisibleStaminaFinderMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_staminaFinder?.SetActive(msg.visible);
        if (msg.visible)
        {
            // The answer arrives through PlaceFinder. If there is no live local widget it is not
            // called, and the pointer is shown at its previous position.
            MessageBus.Send(new GetPlayerStatusTransMsg { trans = PlaceFinder });
        }
    }

    public void VisibleMissionGroup(VisibleMissionGroupMsg msg) => m_missionGroup?.SetActive(msg.visible);

    public void SetMissionString(SetMissionStringMsg msg) => ResultWidgets.SetText(m_missionText, msg.mission);

    public void VisibleClear(VisibleClearMsg msg) => StartRoutine(PlayClear());

    public void VisibleStepSkip(VisibleStepSkipMsg msg) => m_tutorialSkipGroup?.SetActive(msg.visible);

    protected override void OnLoad()
    {
        MessageBus.AddListener<ShowNpcMessageMsg>(ShowNpcMessage);
        MessageBus.AddListener<ShowPlayerMessageMsg>(ShowPlayerMessage);
        MessageBus.AddListener<VisibleKeyInfoMsg>(VisibleKeyInfo);
        MessageBus.AddListener<VisibleStaminaFinderMsg>(VisibleStaminaFinder);
        MessageBus.AddListener<VisibleMissionGroupMsg>(VisibleMissionGroup);
        MessageBus.AddListener<SetMissionStringMsg>(SetMissionString);
        MessageBus.AddListener<VisibleClearMsg>(VisibleClear);
        MessageBus.AddListener<VisibleStepSkipMsg>(VisibleStepSkip);
        m_npcGroup?.SetActive(false);
        m_playerTalkGroup?.SetActive(false);
        m_keyinfo?.SetActive(false);
        m_staminaFinder?.SetActive(false);
        m_goalBigImage?.SceneObject.SetActive(false);
        // Kept so that PlayClear can reset and dissolve the banner's material. It stays null when
        // there is no image.
        m_goalBigMaterial = m_goalBigImage?.Material;
        m_missionGroup?.SetActive(false);
        m_tutorialSkilBtn?.OnClick.AddListener(OnClick_NextStep);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<ShowNpcMessageMsg>(ShowNpcMessage);
        MessageBus.RemoveListener<ShowPlayerMessageMsg>(ShowPlayerMessage);
        MessageBus.RemoveListener<VisibleKeyInfoMsg>(VisibleKeyInfo);
        MessageBus.RemoveListener<VisibleStaminaFinderMsg>(VisibleStaminaFinder);
        MessageBus.RemoveListener<VisibleMissionGroupMsg>(VisibleMissionGroup);
        MessageBus.RemoveListener<SetMissionStringMsg>(SetMissionString);
        MessageBus.RemoveListener<VisibleClearMsg>(VisibleClear);
        MessageBus.RemoveListener<VisibleStepSkipMsg>(VisibleStepSkip);
        m_tutorialSkilBtn?.OnClick.RemoveListener(OnClick_NextStep);
    }

    protected override void OnUpdate()
    {
        // One reading of the clock serves all three bubbles, so they are judged against the same
        // moment.
        var now = Time.GameTime;
        HideWhenDue(m_npcGroup, m_npcGroupLifeTime, now);
        HideWhenDue(m_npcLobbyGroup, m_npcLobbyLifeTime, now);
        HideWhenDue(m_playerTalkGroup, m_playerGroupLifeTime, now);
    }

    /// <summary>
    /// A life time of 3 at game time 12.5 returns 15.5. A new message in the same bubble replaces
    /// both the text and the moment, so the earlier message's remaining time no longer counts.
    /// </summary>
    private static float Talk(SceneObject? group, Text? text, string message, float lifeTime)
    {
        ResultWidgets.SetText(text, message);
        group?.SetActive(true);
        return Time.GameTime + lifeTime;
    }

    private static void HideWhenDue(SceneObject? group, float hideTime, float now)
    {
        // The comparison is strict: a bubble due at 15.5 is still up at exactly 15.5 and goes on
        // the first update after it. The ActiveSelf test spares a bubble that is already hidden
        // another SetActive on every frame.
        if (group is not null && group.ActiveSelf && hideTime < now)
        {
            group.SetActive(false);
        }
    }

    private void PlaceFinder(Transform widget)
    {
        if (widget.IsAlive() && m_staminaFinder is not null)
        {
            // The position is copied once per request, so the pointer does not follow the widget
            // if it moves afterwards.
            m_staminaFinder.Transform.Position = widget.Position;
        }
    }

    private IEnumerator PlayClear()
    {
        if (m_goalBigImage is not null)
        {
            m_goalBigImage.SceneObject.SetActive(true);
            // The dissolve value is set back to 0 because an earlier run ended by dissolving this
            // same material; without the reset, a second banner would start from whatever that run
            // left behind.
            m_goalBigMaterial?.SetFloat(InGameNoticeDialog.DissolveProperty, 0f);
            m_goalBigImageAnimation?.PlayInAnimation();
        }

        // Gives the banner three seconds before the dissolve starts. Yielding the Dissolve routine
        // makes this one last until it has finished.
        yield return new WaitSeconds(3f);
        yield return InGameNoticeDialog.Dissolve(m_goalBigMaterial, 0.4f, 0f);
    }
}
