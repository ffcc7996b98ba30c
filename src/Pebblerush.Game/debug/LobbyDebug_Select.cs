/*
 * Connects the template's controls to the options, sound and advertisement managers. OnLoad
 * attaches the listeners and fills in most of the stored options; from then on a change to a
 * control goes straight to its manager. OnEnter reads the volumes and the skill sensitivity afresh
 * each time the panel is entered. The frame-time display is enabled only between OnEnter and
 * OnExit.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The lobby's developer panel: direct controls over the match and input options, the two master volumes, three
/// advertisement tests and the frame-time display. It keeps nothing: every value lives in the options, sound and
/// advertisement managers. Nothing opens it; it shows on a show request for its class and closes with its exit button.
/// Every control is optional: one the template leaves empty is skipped.
/// </summary>
public sealed class LobbyDebug_Select : IDialog
{
    [Serialized] public Button? m_mapBtn_1;
    [Serialized] public Button? m_mapBtn_2;
    [Serialized] public Button? m_mapBtn_3;
    [Serialized] public Dropdown? m_serverChoice;
    [Serialized] public Toggle? m_useSkillRotToggle;
    [Serialized] public Button? m_RuvPlayerCount_1;
    [Serialized] public Button? m_RuvPlayerCount_2;
    [Serialized] public Button? m_RuvPlayerCount_4;
    [Serialized] public Button? m_RuvPlayerCount_6;
    [Serialized] public InputField? m_teamMatchTime;
    [Serialized] public InputField? m_battleRoyaleTime;
    [Serialized] public Slider? m_bgmSlider;
    [Serialized] public Text? m_bgmVolumeText;
    [Serialized] public Slider? m_fxSlider;
    [Serialized] public Text? m_fxVolumeText;
    [Serialized] public Slider? m_skillSensitivity;
    [Serialized] public Text? m_skillSensitivityText;
    [Serialized] public Button? m_exitBtn;
    [Serialized] public InputField? m_PUNSerializationRate;
    [Serialized] public Toggle? m_useSkillAutoTargeting;
    [Serialized] public InputField? m_autoTargetRength;
    [Serialized] public InputField? m_autoTargetAngle;
    [Serialized] public FrameChecker? m_frameChecker;
    [Serialized] public Button? m_init;
    [Serialized] public Button? m_load;
    [Serialized] public Button? m_show;

    public void ChangeBGMVolume(float value) => MasterVolumeControls.ChangeBGMVolume(value, m_bgmVolumeText);

    public void ChangeFXVolume(float value) => MasterVolumeControls.ChangeFXVolume(value, m_fxVolumeText);

    public void ChangeSkillSensitivity(float value)
    {
        // Stores first and then reads back, so the text shows the sensitivity the manager holds
        // rather than the raw slider value.
        GameOptionManager.Instance.SetSkillSensitivity(value);
        MasterVolumeControls.SetFigure(m_skillSensitivityText, GameOptionManager.Instance.SkillSensitivity);
    }

    protected override void OnLoad()
    {
        var options = GameOptionManager.Instance;
        // Button numbers run one behind the map handlers: button 1 calls OnClick_Map_2 and button
        // 3 calls OnClick_Map_4.
        m_mapBtn_1?.OnClick.AddListener(options.OnClick_Map_2);
        m_mapBtn_2?.OnClick.AddListener(options.OnClick_Map_3);
        m_mapBtn_3?.OnClick.AddListener(options.OnClick_Map_4);

        // Listener first, then the value: a value that differs from the template's stores the same index again.
        if (m_serverChoice is not null)
        {
            m_serverChoice.OnValueChanged.AddListener(options.OnRegionDropdownValueChanged);
            m_serverChoice.Value = options._regionDropdownIndex;
        }

        if (m_useSkillRotToggle is not null)
        {
            // Listener first here as well, but the starting state comes from the static
            // GameManagerBase._UseSkillRot, not from the options manager.
            m_useSkillRotToggle.OnValueChanged.AddListener(options.SetUseSkillRotBtn);
            m_useSkillRotToggle.IsOn = GameManagerBase._UseSkillRot;
        }

        m_RuvPlayerCount_1?.OnClick.AddListener(options.OnClick_Player_1);
        m_RuvPlayerCount_2?.OnClick.AddListener(options.OnClick_Player_2);
        m_RuvPlayerCount_4?.OnClick.AddListener(options.OnClick_Player_4);
        m_RuvPlayerCount_6?.OnClick.AddListener(options.OnClick_Player_6);
        m_init?.OnClick.AddListener(static () => AdManager.Instance.Initialize());
        // Asks for a rewarded ad directly; the callback is empty, so the panel itself grants no
        // reward.
        m_load?.OnClick.AddListener(static () => AdManager.Instance.PlayRewardAd(static () => { }));
        m_show?.OnClick.AddListener(static () => AdManager.Instance.PlayInterstitialAd());
        // The options are numbers but the boxes hold text, so each edit reaches the manager as a
        // string that it has to interpret itself.
        BindText(m_teamMatchTime, options.SetGameTime, Number(options.TeamMatchGameTime));
        BindText(m_battleRoyaleTime, options.OnBattleRoyaleGameTimeChanged, Number(options.BattleRoyaleGameTime));
        m_bgmSlider?.OnValueChanged.AddListener(ChangeBGMVolume);
        m_fxSlider?.OnValueChanged.AddListener(ChangeFXVolume);
        m_skillSensitivity?.OnValueChanged.AddListener(ChangeSkillSensitivity);
        // Closing is requested by dialog class rather than done here; the frame display is then
        // stopped in OnExit.
        m_exitBtn?.OnClick.AddListener(static () => RequestDialogExit<LobbyDebug_Select>(true));
        BindText(m_PUNSerializationRate, options.OnPUNSerializationRateChanged, options.PUNSerializationRate.ToString(CultureInfo.InvariantCulture));

        // Value first, then the listener, so this set-up does not store the option again.
        if (m_useSkillAutoTargeting is not null)
        {
            m_useSkillAutoTargeting.IsOn = options.SkillAutoTargeting;
            m_useSkillAutoTargeting.OnValueChanged.AddListener(options.SetUseSkillAutoTargetingBtn);
        }

        BindText(m_autoTargetRength, options.SetAutoTargetLength, Number(options.SkillAutoLength));
        BindText(m_autoTargetAngle, options.SetAutoTargetAngle, Number(options.SkillAutoAngle));
        // An enabled checker draws its label across the top of the screen, so it stays off until
        // the panel is entered.
        SetFrameChecker(false);
    }

    protected override void OnEnter()
    {
        // The sliders got their listeners in OnLoad but get their values only here, so a change
        // made elsewhere since the last opening shows up.
        MasterVolumeControls.ShowCurrent(m_bgmSlider, m_bgmVolumeText, m_fxSlider, m_fxVolumeText);
        var sensitivity = GameOptionManager.Instance.SkillSensitivity;
        if (m_skillSensitivity is not null)
        {
            m_skillSensitivity.Value = sensitivity;
        }

        // Set directly as well, because the text must be right even when the template has no
        // slider, or when the slider already stood at this value and raised no change.
        MasterVolumeControls.SetFigure(m_skillSensitivityText, sensitivity);
        SetFrameChecker(true);
    }

    protected override void OnExit() => SetFrameChecker(false);

    private void SetFrameChecker(bool on)
    {
        // IsAlive covers both a field the template left empty and a checker that has been
        // destroyed.
        if (m_frameChecker.IsAlive())
        {
            m_frameChecker.Enabled = on;
        }
    }

    private static void BindText(InputField? field, Action<string> changed, string text)
    {
        if (field is null)
        {
            return;
        }

        // The listener is attached before the text is filled in, so if that assignment raises a
        // change, the handler receives the option's own current value.
        field.OnValueChanged.AddListener(changed);
        field.Text = text;
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
