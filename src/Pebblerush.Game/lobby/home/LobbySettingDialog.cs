/*
 * Wires two volume sliders, three frame rate buttons and an auto-target pair to the managers that
 * hold the values, and draws itself from those managers. A press on an option button writes to the
 * option manager first and then repaints from what it reads back, while slider moves go through
 * MasterVolumeControls, which rewrites the figure beside the slider. Listeners are attached at
 * load. Entry puts sliders, figures and tints back in step with the managers and turns the camera
 * blur on, and exit turns it off.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The player's options: music and effect volume, frame rate and skill auto-targeting. It holds no model: every
/// entry starts from the sound manager's volumes and the stored options, and the lobby's cameras blur behind it.
/// </summary>
public sealed class LobbySettingDialog : IDialog
{
    [Serialized] public Slider? m_bgmSlider;
    [Serialized] public Text? m_bgmVolumeText;
    [Serialized] public Slider? m_fxSlider;
    [Serialized] public Text? m_fxVolumeText;
    public Color m_choiceColorBG = new(1f, 0.8f, 0.2f, 1f);
    public Color m_unchosenColorBG = new(0.3f, 0.3f, 0.3f, 1f);
    public Color m_choiceColortext = new(0f, 0f, 0f, 1f);
    public Color m_unchosenColortext = new(1f, 1f, 1f, 1f);
    [Serialized] public Button? m_15FPSBtn;
    [Serialized] public Text? m_15FPSText;
    [Serialized] public Button? m_30FPSBtn;
    [Serialized] public Text? m_30FPSText;
    [Serialized] public Button? m_60FPSBtn;
    [Serialized] public Text? m_60FPSText;
    [Serialized] public Button? m_offAutoTargetBtn;
    [Serialized] public Text? m_offAutoTargetText;
    [Serialized] public Button? m_onAutoTargetBtn;
    [Serialized] public Text? m_onAutoTargetText;
    [Serialized] public Button? m_exitBtn;

    /// <summary>A volume as the settings show it: the volume x 100, a whole number.</summary>
    public static string VolumeFigure(float volume) => string.Format(CultureInfo.InvariantCulture, "{0:f0}", volume * 100f);

    /// <summary>
    /// Lights the button that matches the stored frame rate. A stored value other than 15, 30 or 60
    /// matches none of them, so all three take the unchosen colours.
    /// </summary>
    public void RefreshFPSUI()
    {
        var fps = GameOptionManager.Instance.FramePerSecond;
        Tint(m_15FPSBtn, m_15FPSText, fps == 15);
        Tint(m_30FPSBtn, m_30FPSText, fps == 30);
        Tint(m_60FPSBtn, m_60FPSText, fps == 60);
    }

    /// <summary>
    /// One flag drives both buttons with opposite values, so the pair cannot show both choices lit
    /// or both dark.
    /// </summary>
    public void RefreshAutoTargetUI()
    {
        var on = GameOptionManager.Instance.SkillAutoTargeting;
        Tint(m_offAutoTargetBtn, m_offAutoTargetText, !on);
        Tint(m_onAutoTargetBtn, m_onAutoTargetText, on);
    }

    protected override void OnLoad()
    {
        m_bgmSlider?.OnValueChanged.AddListener(OnBGMSlider);
        m_fxSlider?.OnValueChanged.AddListener(OnFXSlider);
        // Every lobby button clicks after its own action.
        m_15FPSBtn?.OnClick.AddListener(() => Clicked(() => SetFPS(15)));
        m_30FPSBtn?.OnClick.AddListener(() => Clicked(() => SetFPS(30)));
        m_60FPSBtn?.OnClick.AddListener(() => Clicked(() => SetFPS(60)));
        m_offAutoTargetBtn?.OnClick.AddListener(() => Clicked(() => SetAutoTarget(false)));
        m_onAutoTargetBtn?.OnClick.AddListener(() => Clicked(() => SetAutoTarget(true)));
        m_exitBtn?.OnClick.AddListener(static () => Clicked(static () => RequestDialogExit<LobbySettingDialog>(false)));
        RefreshFPSUI();
        RefreshAutoTargetUI();
    }

    protected override void OnEnter()
    {
        // Volumes can change while this dialog is closed, so they are read again here. The slider
        // listeners are already attached by now, so moving a slider to a new value also runs
        // OnBGMSlider or OnFXSlider.
        MasterVolumeControls.ShowCurrent(m_bgmSlider, m_bgmVolumeText, m_fxSlider, m_fxVolumeText);
        RefreshFPSUI();
        RefreshAutoTargetUI();
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(true));
        MessageBus.Send(new VisibleCharacterCamBlurMsg(true));
    }

    protected override void OnExit()
    {
        MessageBus.Send(new VisibleBackGroundCamBlurMsg(false));
        MessageBus.Send(new VisibleCharacterCamBlurMsg(false));
    }

    /// <summary>
    /// The action runs before the sound message, so an action that throws makes no click sound.
    /// </summary>
    private static void Clicked(Action action)
    {
        action();
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    private void OnBGMSlider(float value) => MasterVolumeControls.ChangeBGMVolume(value, m_bgmVolumeText);

    private void OnFXSlider(float value) => MasterVolumeControls.ChangeFXVolume(value, m_fxVolumeText);

    /// <summary>
    /// The tint is taken from the manager after the write, not from the argument, so the lit button
    /// shows the rate the manager holds.
    /// </summary>
    private void SetFPS(int frame)
    {
        GameOptionManager.Instance.SetFPS(frame);
        RefreshFPSUI();
    }

    private void SetAutoTarget(bool on)
    {
        GameOptionManager.Instance.SetUseSkillAutoTargetingBtn(on);
        RefreshAutoTargetUI();
    }

    /// <summary>
    /// Button and label are handled apart: a missing button, or one without an Image, still lets
    /// the label change colour, and the other way round.
    /// </summary>
    private void Tint(Button? button, Text? label, bool chosen)
    {
        if (button?.GetComponent<Image>() is { } image)
        {
            image.Color = chosen ? m_choiceColorBG : m_unchosenColorBG;
        }

        if (label is not null)
        {
            label.Color = chosen ? m_choiceColortext : m_unchosenColortext;
        }
    }
}
