/*
 * Turns notice messages from the bus into what the player sees during a match. OnLoad subscribes
 * the handlers, prepares icons and faint texts, hides the groups and fetches the materials that
 * the handlers animate; OnUnload takes the subscriptions away. The handlers coordinate through the
 * m_visibledUI flags, which AnyBanner combines to hold back the revival notice. Timed effects run
 * as tweens or as the routines Dissolve and PlayGoal, while the kill feed is closed by OnUpdate
 * once its end time has passed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Tweening;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The match's notice layer: Ready, Go and End, the mission, the kill feed, the knocked-out notice with its
/// revival digits, the gold battle's give-up button and the football goal banner. While any banner is up the
/// revival notice stays hidden; once End is up nothing starts again.
/// </summary>
public sealed class InGameNoticeDialog : IDialog
{
    /// <summary>
    /// Passed to the materials as the shader property name, so it must stay spelt exactly as the
    /// shader has it.
    /// </summary>
    public const string DissolveProperty = "Disolve_Value";
    public const string NoneIconBundle = "GlobalResources";
    public const string NoneIconName = "img_0";

    public Image? m_ready;
    public Image? m_go;
    public Image? m_end;
    /// <summary>
    /// Taken from the image in OnLoad, as are the Go and goal materials, so a value set before
    /// loading is overwritten.
    /// </summary>
    public Material? m_readyMaterial;
    public Material? m_goMaterial;

    public SceneObject? m_missionGroup;
    public Image? m_missionBlack_BG;
    public Image? m_mission_BG;
    public Text? m_missionDesc_Label;

    public SceneObject? m_killGroup;
    public Color m_blue = new(0.2f, 0.45f, 1f, 1f);
    public Color m_red = new(1f, 0.25f, 0.3f, 1f);
    public Color m_none = new(0.6f, 0.6f, 0.6f, 1f);
    public Image? m_arrow;
    public Image? m_killuser;
    public Image? m_killuserimg;
    public Image? m_dieuser;
    public Image? m_dieuserX;
    public Image? m_dieuserimg;
    public Text? m_killusername;
    public Text? m_dieusername;

    public SceneObject? m_faintGroup;
    public Text? m_killUserName;
    public Color m_killUserBlue = new(0f, 0.368627459f, 1f, 1f);
    public Color m_killUserRed = new(1f, 0.0470588244f, 0.321568638f, 1f);
    public Color m_killUserGray = new(0.5f, 0.5f, 0.5f, 1f);

    public SceneObject? m_revivalGroup;
    public Image? m_revivalTimer;
    /// <summary>
    /// Indexed by whole seconds left: the sprite at index 3 is shown while 3 to just under 4
    /// seconds remain.
    /// </summary>
    public List<Sprite> m_timerNumberSprite = [];

    public Image? m_goalBigImage;
    public IDialogAnimation? m_goalBigImageAnimation;
    public Material? m_goalBigMaterial;
    public Color m_blueTeamColor = new(0.2f, 0.45f, 1f, 1f);
    public Color m_redTeamColor = new(1f, 0.25f, 0.3f, 1f);
    public SceneObject? m_goalPlayerGroup;
    public IDialogAnimation? m_goalGroupAnimation;
    public Image? m_goalPlayerIcon;
    public Image? m_goalPlayerNameBG;
    public Text? m_goalPlayerName;
    public SceneObject? m_assistPlayerGroup;
    public IDialogAnimation? m_assistGroupAnimation;
    public Image? m_assistPlayerIcon;
    public Image? m_assistPlayerNameBG;
    public Text? m_assistPlayerName;

    public SceneObject? m_giveupGroup;
    public Button? m_giveupButton;

    public float m_goalDuration = 1f;
    public float m_killUIHide_Delay = 3f;
    /// <summary>
    /// Game time after which OnUpdate closes the kill feed; a further kill moves it on.
    /// </summary>
    public float m_killUIHide_EndtTime;
    public bool m_visibledUI_Ready;
    public bool m_visibledUI_Go;
    /// <summary>
    /// Set when End is shown and not cleared by a message that hides End, so from then on the Ready
    /// animation, the Go animation, the revival notice and the give-up button are held back.
    /// </summary>
    public bool m_visibledUI_End;
    /// <summary>
    /// Set by a goal and cleared by HideNotice_Goal, or by Ready or Go taking over; the end of
    /// PlayGoal does not clear it.
    /// </summary>
    public bool m_visibledUI_Goal;
    /// <summary>
    /// Icons by character type, filled in OnLoad. A type without an entry leaves an image's sprite
    /// unchanged, see SetIcon.
    /// </summary>
    public Dictionary<CharacterType, Sprite?> m_charImageData = [];

    /// <summary>
    /// Kept so that a new goal can stop the sequence of the one before.
    /// </summary>
    private Routine? _goalRoutine;

    // The faint notice's text by format, colour and killer, made for every participant when the match's HUD loads:
    // the local player faints to any of them deep in a match. A short list searched in order: a dictionary keyed by
    // the three allocated at the first search of a client sandbox's match.
    private readonly List<FaintNotice> _faintTexts = new(16);

    private bool AnyBanner => m_visibledUI_Ready || m_visibledUI_Go || m_visibledUI_End || m_visibledUI_Goal;

    public void VisibleNotice_Mission(VisibleNotice_MissionMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        m_missionGroup?.SetActive(msg.visible);
    }

    public void VisibleNotice_Ready(VisibleNotice_ReadyMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (m_ready is null)
        {
            return;
        }

        // Hiding comes before the check for End, so a hide message still works after the match has
        // ended.
        if (!msg.visible)
        {
            m_visibledUI_Ready = false;
            // Fades the image but leaves its object active; the object is switched off later, by
            // the end of the Go dissolve or by End.
            m_ready.TweenFade(0f, 0.5f);
            return;
        }

        if (m_visibledUI_End)
        {
            return;
        }

        m_visibledUI_Ready = true;
        m_visibledUI_Goal = false;
        // A fade still running from an earlier hide would pull the alpha set below back to 0.
        Tweens.Kill(m_ready);
        m_ready.SceneObject.SetActive(true);
        m_ready.SetAlpha(1f);
        var tr = m_ready.Transform;
        // The scale tweens have the transform as their target, not the image, so they need a kill
        // of their own.
        Tweens.Kill(tr);
        // A pop in two steps: from 0.7 up to 1.3 in 0.14 s, then back to 1 in 0.04 s. The delay of
        // the second tween equals the length of the first, so they don't overlap and the whole
        // takes 0.18 s.
        tr.LocalScale = new Vector3(0.7f);
        tr.TweenScale(1.3f, 0.14f);
        tr.TweenScale(1f, 0.04f).SetDelay(0.14f);
        m_readyMaterial?.SetFloat(DissolveProperty, 0f);
    }

    public void VisibleNotice_Go(VisibleNotice_GoMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (m_go is null)
        {
            return;
        }

        m_go.SceneObject.SetActive(msg.visible);
        if (!msg.visible)
        {
            m_visibledUI_Go = false;
            return;
        }

        if (m_visibledUI_End)
        {
            return;
        }

        m_visibledUI_Go = true;
        m_visibledUI_Goal = false;
        m_go.SetAlpha(1f);
        m_go.Transform.TweenShakeScale(0.4f, 2f, 10, 90f, fadeOut: true);
        if (m_goMaterial is not null)
        {
            m_goMaterial.SetFloat(DissolveProperty, 0f);
            // Go stays whole for 1 s and dissolves in 0.2 s; at about 1.2 s the callback also
            // switches off the Ready object.
            StartRoutine(Dissolve(m_goMaterial, 0.2f, 1f, () => m_ready?.SceneObject.SetActive(false)));
        }
        else
        {
            // Without a material a plain fade keeps the same timing as the dissolve.
            m_go.TweenFade(0f, 0.2f).SetDelay(1f);
        }

        // The mission texts and backgrounds use the same delay and length, so they vanish together
        // with Go.
        m_missionBlack_BG?.TweenFade(0f, 0.2f).SetDelay(1f);
        m_mission_BG?.TweenFade(0f, 0.2f).SetDelay(1f);
        m_missionDesc_Label?.TweenFade(0f, 0.2f).SetDelay(1f);
    }

    public void VisibleNotice_End(VisibleNotice_EndMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // Runs before the checks below, so the faint notice closes on a message that hides End
        // too, and without an End image.
        m_faintGroup?.SetActive(false);
        if (m_end is null)
        {
            return;
        }

        m_end.SceneObject.SetActive(msg.visible);
        if (!msg.visible)
        {
            return;
        }

        m_visibledUI_End = true;
        m_end.SetAlpha(1f);
        m_end.Transform.TweenShakeScale(0.4f, 2f, 10, 90f, fadeOut: true);
        m_ready?.SceneObject.SetActive(false);
        m_go?.SceneObject.SetActive(false);
        HideGoal();
        m_giveupGroup?.SetActive(false);
    }

    public void ShowNotice_Kill(ShowNotice_KillMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.killCharacter == CharacterType.TutorialRobot || msg.dieCharacter == CharacterType.TutorialRobot)
        {
            return;
        }

        m_killGroup?.SetActive(true);
        // A team value outside the three gives null, and then neither side is tinted: the images
        // keep their former colours.
        Color? killer = msg.killTeam switch
        {
            TeamType.none => m_none,
            TeamType.red => m_red,
            TeamType.blue => m_blue,
            _ => null,
        };
        if (killer is not null)
        {
            Tint(m_killuser, killer.Value);
            Tint(m_arrow, killer.Value);
            // Unlike the killer, a victim of TeamType.none has no colour of its own and keeps the
            // tint the images already had.
            Color? victim = msg.dieTeam switch
            {
                TeamType.red => m_red,
                TeamType.blue => m_blue,
                _ => null,
            };
            if (victim is not null)
            {
                Tint(m_dieuser, victim.Value);
                Tint(m_dieuserX, victim.Value);
            }
        }

        SetIcon(m_killuserimg, msg.killCharacter);
        SetIcon(m_dieuserimg, msg.dieCharacter);
        ResultWidgets.SetText(m_killusername, msg.killname);
        ResultWidgets.SetText(m_dieusername, msg.diename);
        // With the delay of 3, a kill at time 10 keeps the feed open until 13; a second kill at 12
        // extends that to 15.
        m_killUIHide_EndtTime = Time.GameTime + m_killUIHide_Delay;
    }

    /// <summary>
    /// Only writes the text; the group that holds it is opened and closed by VisibleRevivalTimerUI.
    /// </summary>
    public void VisibleFaintUI(VisibleFaintUIMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (m_killUserName is null)
        {
            return;
        }

        m_killUserName.Value = FaintText(msg.killTeam, msg.killname);
    }

    /// <summary>
    /// Looks for a text already built from the same format, colour and name, and builds and stores
    /// one only when there is none. OnLoad calls it just to fill the list, ignoring the result.
    /// </summary>
    private string FaintText(TeamType killTeam, string killname)
    {
        // For TeamType.none the given name is dropped in favour of a translated one, so such
        // notices share one text per language. Any team other than blue and none is shown in red.
        var (color, name) = killTeam switch
        {
            TeamType.blue => (m_killUserBlue, killname),
            TeamType.none => (m_killUserGray, Localizer.GetTranslation("UI/FaintOtherObject")),
            _ => (m_killUserRed, killname),
        };
        var format = Localizer.GetTranslation("UI/FaintNoticeMessage");
        foreach (var notice in _faintTexts)
        {
            // The format is part of the key, so after a change of language the old text no longer
            // matches and a new one is made.
            if (notice.Color == color && string.Equals(notice.Format, format, StringComparison.Ordinal) && string.Equals(notice.Name, name, StringComparison.Ordinal))
            {
                return notice.Text;
            }
        }

        // The format receives the colour as {0} and the name as {1}. Names go in as arguments, so
        // braces in a nickname are not read as placeholders.
        var text = string.Format(CultureInfo.InvariantCulture, format, ToHex(color), name);
        _faintTexts.Add(new FaintNotice(format, color, name, text));
        return text;
    }

    public void VisibleRevivalTimerUI(VisibleRevivalTimerUIMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (!AnyBanner && msg.visible && msg.revivaltime > 0f)
        {
            // The cast drops the fraction: 3.7 gives sprite 3, and 0.4 gives sprite 0. A time of
            // exactly 0 fails the check above and closes the notice.
            var n = (int)msg.revivaltime;
            // A time with no sprite changes nothing: a closed notice stays closed and an open one
            // keeps its digit.
            if (n >= m_timerNumberSprite.Count)
            {
                return;
            }

            m_revivalGroup?.SetActive(true);
            m_faintGroup?.SetActive(true);
            if (m_revivalTimer is not null)
            {
                m_revivalTimer.Sprite = m_timerNumberSprite[n];
            }

            return;
        }

        // Reached on a hide message, when the time has run out, and also on a show message while a
        // banner is up.
        m_revivalGroup?.SetActive(false);
        m_faintGroup?.SetActive(false);
    }

    public void VIsibleGiveUpUI(VIsibleGiveUpUIMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        // After End a show message is turned into a hide, so the button can't come back.
        m_giveupGroup?.SetActive(!m_visibledUI_End && msg.visible);
    }

    public void ShowNotice_Goal(ShowNotice_GoalMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (msg.GoalCharacterType == CharacterType.TutorialRobot || msg.AssistCharacterType == CharacterType.TutorialRobot)
        {
            return;
        }

        // Otherwise the earlier sequence would play its out animations and dissolve on the new
        // banner.
        StopRoutine(_goalRoutine);
        // Closes an open revival notice at once; the flag set below keeps later timer messages
        // from reopening it.
        m_revivalGroup?.SetActive(false);
        m_faintGroup?.SetActive(false);
        m_visibledUI_Goal = true;
        // The tint follows LoseTeamType: blue gives m_blueTeamColor, any other value
        // m_redTeamColor. Scorer and assistant get the same one.
        var color = msg.LoseTeamType == TeamType.blue ? m_blueTeamColor : m_redTeamColor;
        if (msg.GoalCharacterType != CharacterType.None)
        {
            m_goalPlayerGroup?.SetActive(true);
            SetIcon(m_goalPlayerIcon, msg.GoalCharacterType);
            Tint(m_goalPlayerNameBG, color);
            ResultWidgets.SetText(m_goalPlayerName, msg.GoalPlayer);
        }

        // Passed on to PlayGoal too, so the assist group's in and out animations play only when
        // there is an assistant.
        var assist = msg.AssistCharacterType != CharacterType.None;
        if (assist)
        {
            m_assistPlayerGroup?.SetActive(true);
            SetIcon(m_assistPlayerIcon, msg.AssistCharacterType);
            Tint(m_assistPlayerNameBG, color);
            ResultWidgets.SetText(m_assistPlayerName, msg.AssistPlayer);
        }

        _goalRoutine = StartRoutine(PlayGoal(assist));
    }

    public void HideNotice_Goal(HideNotice_GoalMsg msg)
    {
        HideGoal();
        // With the flag down, the next timer message may show the revival notice again.
        m_visibledUI_Goal = false;
    }

    /// <summary>Sets the material's dissolve from 0 to 1 over <paramref name="duration"/> after <paramref name="delay"/>, then runs <paramref name="action"/>.</summary>
    public static IEnumerator Dissolve(Material? disolvemat, float duration, float delay, Action? action = null)
    {
        // Ends at once for a missing material, and the action is not run in that case.
        if (disolvemat is null)
        {
            yield break;
        }

        yield return new WaitSeconds(delay);
        // Read after the delay, so the progress counts from the start of the dissolve: with a
        // duration of 0.2, a frame 0.05 s in sets 0.25.
        var start = Time.GameTime;
        while (Time.GameTime <= start + duration)
        {
            disolvemat.SetFloat(DissolveProperty, (Time.GameTime - start) / duration);
            yield return null;
        }

        // Frames rarely fall exactly on the end time, so the last value is set by hand; without it
        // the image could stay slightly visible.
        disolvemat.SetFloat(DissolveProperty, 1f);
        action?.Invoke();
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<VisibleNotice_MissionMsg>(VisibleNotice_Mission);
        MessageBus.AddListener<VisibleNotice_ReadyMsg>(VisibleNotice_Ready);
        MessageBus.AddListener<VisibleNotice_GoMsg>(VisibleNotice_Go);
        MessageBus.AddListener<VisibleNotice_EndMsg>(VisibleNotice_End);
        MessageBus.AddListener<ShowNotice_KillMsg>(ShowNotice_Kill);
        MessageBus.AddListener<ShowNotice_GoalMsg>(ShowNotice_Goal);
        MessageBus.AddListener<HideNotice_GoalMsg>(HideNotice_Goal);
        MessageBus.AddListener<VisibleFaintUIMsg>(VisibleFaintUI);
        MessageBus.AddListener<VisibleRevivalTimerUIMsg>(VisibleRevivalTimerUI);
        MessageBus.AddListener<VIsibleGiveUpUIMsg>(VIsibleGiveUpUI);

        m_charImageData[CharacterType.None] = Util.GetSpriteOnAssetBundle(NoneIconBundle, NoneIconName);
        // The name is ignored for TeamType.none, so an empty one is enough to prepare that text.
        FaintText(TeamType.none, string.Empty);
        foreach (var puppet in GameManagerBase.PuppetList)
        {
            FaintText(puppet.TeamEnum, puppet.Nickname);
            // Each character type is looked up until it has an entry. The tutorial robot gets
            // none, in keeping with the kill and goal handlers, which ignore it.
            if (puppet.CharacterType != CharacterType.TutorialRobot && !m_charImageData.ContainsKey(puppet.CharacterType)
                && HudTables.TryGetCharacterData(puppet.CharacterType, out var row))
            {
                m_charImageData[puppet.CharacterType] = row.CharIcon;
            }
        }

        if (m_missionDesc_Label is not null && DataManager.Instance.CurGameModeData is { } mode)
        {
            m_missionDesc_Label.Value = Localizer.GetTranslation(mode.MissionText_Id);
        }

        // Everything starts hidden, whatever state the template was saved in, and waits for its
        // message.
        m_ready?.SceneObject.SetActive(false);
        m_go?.SceneObject.SetActive(false);
        m_end?.SceneObject.SetActive(false);
        m_missionGroup?.SetActive(false);
        m_killGroup?.SetActive(false);
        HideGoal();
        m_faintGroup?.SetActive(false);
        m_revivalGroup?.SetActive(false);
        m_readyMaterial = m_ready?.Material;
        m_goMaterial = m_go?.Material;
        m_goalBigMaterial = m_goalBigImage?.Material;
        m_giveupButton?.OnClick.AddListener(OnClickGiveUp);
    }

    /// <summary>
    /// Mirrors the subscriptions of OnLoad one for one. Delegates made from the same method and
    /// instance compare equal, so passing the method again finds the right listener; a handler
    /// added there needs its removal here.
    /// </summary>
    protected override void OnUnload()
    {
        MessageBus.RemoveListener<VisibleNotice_MissionMsg>(VisibleNotice_Mission);
        MessageBus.RemoveListener<VisibleNotice_ReadyMsg>(VisibleNotice_Ready);
        MessageBus.RemoveListener<VisibleNotice_GoMsg>(VisibleNotice_Go);
        MessageBus.RemoveListener<VisibleNotice_EndMsg>(VisibleNotice_End);
        MessageBus.RemoveListener<ShowNotice_KillMsg>(ShowNotice_Kill);
        MessageBus.RemoveListener<ShowNotice_GoalMsg>(ShowNotice_Goal);
        MessageBus.RemoveListener<HideNotice_GoalMsg>(HideNotice_Goal);
        MessageBus.RemoveListener<VisibleFaintUIMsg>(VisibleFaintUI);
        MessageBus.RemoveListener<VisibleRevivalTimerUIMsg>(VisibleRevivalTimerUI);
        MessageBus.RemoveListener<VIsibleGiveUpUIMsg>(VIsibleGiveUpUI);
        m_giveupButton?.OnClick.RemoveListener(OnClickGiveUp);
    }

    protected override void OnUpdate()
    {
        if (m_killGroup is not null && m_killGroup.ActiveSelf && Time.GameTime > m_killUIHide_EndtTime)
        {
            m_killGroup.SetActive(false);
        }
    }

    /// <summary>A colour as RRGGBBAA in upper-case hexadecimal.</summary>
    public static string ToHex(Color color) => color.ToHexRGBA();

    /// <summary>
    /// Plays the in animations, holds for m_goalDuration, then starts the out animations and
    /// dissolves the big image in 0.4 s: about 1.4 s in all with the default. The objects stay
    /// active afterwards, until HideGoal.
    /// </summary>
    private IEnumerator PlayGoal(bool assist)
    {
        if (m_goalBigImage is not null)
        {
            m_goalBigImage.SceneObject.SetActive(true);
            // The previous goal left the dissolve at 1, so it goes back to 0 before the image is
            // shown again.
            m_goalBigMaterial?.SetFloat(DissolveProperty, 0f);
            m_goalBigImageAnimation?.PlayInAnimation();
        }

        m_goalPlayerGroup?.SetActive(true);
        m_goalGroupAnimation?.PlayInAnimation();
        if (assist)
        {
            m_assistPlayerGroup?.SetActive(true);
            m_assistGroupAnimation?.PlayInAnimation();
        }

        yield return new WaitSeconds(m_goalDuration);
        m_goalGroupAnimation?.PlayOutAnimation();
        if (assist)
        {
            m_assistGroupAnimation?.PlayOutAnimation();
        }

        yield return Dissolve(m_goalBigMaterial, 0.4f, 0f);
    }

    /// <summary>
    /// Only switches the objects off; it neither stops _goalRoutine nor changes m_visibledUI_Goal.
    /// </summary>
    private void HideGoal()
    {
        m_goalBigImage?.SceneObject.SetActive(false);
        m_goalPlayerGroup?.SetActive(false);
        m_assistPlayerGroup?.SetActive(false);
    }

    /// <summary>
    /// A type without an entry keeps the image's current sprite, while an entry holding null clears
    /// it.
    /// </summary>
    private void SetIcon(Image? image, CharacterType type)
    {
        if (image is not null && m_charImageData.TryGetValue(type, out var sprite))
        {
            image.Sprite = sprite;
        }
    }

    private static void Tint(Image? image, Color color)
    {
        if (image is not null)
        {
            image.Color = color;
        }
    }

    private void OnClickGiveUp() => MessageBus.Send(new OnClick_GiveUpMsg());

    /// <summary>
    /// One prepared faint text with the three values it was built from, which FaintText compares;
    /// it has no setters, so a stored text can't drift from its key.
    /// </summary>
    private sealed class FaintNotice(string format, Color color, string name, string text)
    {
        public string Format { get; } = format;

        public Color Color { get; } = color;

        public string Name { get; } = name;

        public string Text { get; } = text;
    }
}
