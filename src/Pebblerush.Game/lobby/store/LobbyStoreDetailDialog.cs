/*
 * Slides the store's detail panel in and out and fills it from message bus events. OnLoad wires
 * the buttons and listeners; SetStoreCharacterDetail then stores the viewed character, fills the
 * skill slots and has SetCharacterInfo draw the stats. VisibleDetail swaps the panel with the
 * character list dialog and locks the controls until EndSlide frees them. The skill slots share
 * one selection, m_selectSkillIdx, in which the slot count stands for no selection.
 */
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The store's detail page behind a toggle: the viewed character's skills and, for an owned character, its level,
/// character points, stat points and the three stats with their pips, effect text and gold-priced level-up.
/// </summary>
/// <remarks>
/// A confirmed level-up is shown at once and queued in the user state, which sends one request at a time. The page
/// keeps the level-ups waiting for their replies in the same order: a reply answers the oldest. A failed one is
/// undone (level, stat point and gold given back); a successful one takes the backend's values and keeps the
/// level-ups still waiting applied on top, so the page never counts a spend twice or loses one.
/// </remarks>
public sealed partial class LobbyStoreDetailDialog : IDialog
{
    /// <summary>
    /// GetStatExText puts the number right before the suffix, so this one starts with the Korean
    /// word for seconds: one health cell restored every 20.0 seconds.
    /// </summary>
    public const string HpSuffix = "초 마다 체력 1칸 회복";
    public const string MpSuffix = "초 마다 에너지 1칸 회복";
    /// <summary>
    /// Stands before the number, hence the trailing space; the Hp and Mp texts have no prefix.
    /// </summary>
    public const string FvPrefix = "피버타임 지속시간 ";
    public const string FvSuffix = "초";

    [Serialized] public Toggle? m_detailToggle;
    [Serialized] public Transform? m_detailGroup;
    [Serialized] public Text? m_charName_Text;
    /// <summary>
    /// Slot i shows skill i of the character, and the count also serves as the index for no
    /// selection.
    /// </summary>
    [Serialized] public List<DetailData> m_detailDataList = [];
    [Serialized] public Transform? m_arrow;
    [Serialized] public List<Button> m_DisableSkillBtn = [];
    [Serialized] public SceneObject? m_skillExplanationGroup;
    [Serialized] public Text? m_energyTitle;
    [Serialized] public Text? m_skillTitle;
    [Serialized] public Text? m_skillExplanation;
    [Serialized] public Button? m_explanationExitBtn;
    [Serialized] public Text? m_characterLevel;
    [Serialized] public Image? m_characterLevelGauge;
    [Serialized] public Text? m_characterPoint;
    [Serialized] public Text? m_statRemainPoint;
    [Serialized] public SceneObject? m_characterStatGroup;

    /// <summary>
    /// Tints picked in SetStatUI: this one when a stat point and enough gold are there, the second
    /// when either is missing, the third at the top level.
    /// </summary>
    public Color m_statUpBtnEnableColor = new(1f, 1f, 1f, 1f);
    public Color m_statUpBtnDisableColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_statUpBtnRuvColor = new(1f, 0.8f, 0.2f, 1f);

    public Color m_hpEffectColor = new(1f, 0.3f, 0.3f, 1f);
    [Serialized] public Text? m_hpStatEx;
    [Serialized] public List<Image> m_hpStats = [];
    public Color m_hpStatEnableColor = new(1f, 0.3f, 0.3f, 1f);
    public Color m_hpStatDisableColor = new(0.3f, 0.3f, 0.3f, 1f);
    [Serialized] public Button? m_hpStatUpBtn;
    [Serialized] public Image? m_hpStatUpGoldIcon;
    [Serialized] public Text? m_hpStatUpText;
    /// <summary>
    /// Shown at the top level in place of the gold icon and price.
    /// </summary>
    [Serialized] public SceneObject? m_hpStatUpRuv;

    public Color m_mpEffectColor = new(0.3f, 0.6f, 1f, 1f);
    [Serialized] public Text? m_mpStatEx;
    [Serialized] public List<Image> m_mpStats = [];
    public Color m_mpStatEnableColor = new(0.3f, 0.6f, 1f, 1f);
    public Color m_mpStatDisableColor = new(0.3f, 0.3f, 0.3f, 1f);
    [Serialized] public Button? m_mpStatUpBtn;
    [Serialized] public Image? m_mpStatUpGoldIcon;
    [Serialized] public Text? m_mpStatUpText;
    [Serialized] public SceneObject? m_mpStatUpRuv;

    public Color m_fvEffectColor = new(1f, 0.8f, 0.1f, 1f);
    [Serialized] public Text? m_fvStatEx;
    [Serialized] public List<Image> m_fvStats = [];
    public Color m_fvStatEnableColor = new(1f, 0.8f, 0.1f, 1f);
    public Color m_fvStatDisableColor = new(0.3f, 0.3f, 0.3f, 1f);
    [Serialized] public Button? m_fvStatUpBtn;
    [Serialized] public Image? m_fvStatUpGoldIcon;
    [Serialized] public Text? m_fvStatUpText;
    [Serialized] public SceneObject? m_fvStatUpRuv;

    [Serialized] public SceneObject? m_needMoreMoneyPopup;
    [Serialized] public Button? m_exitNeedMoreMoneyPopupBtn;
    [Serialized] public SceneObject? m_needMoreStatPointPopup;
    [Serialized] public Button? m_exitNeedMoreStatPointPopupBtn;
    [Serialized] public SceneObject? m_doStatUpPopup;
    [Serialized] public Button? m_exitStatUpPopupBtn;
    [Serialized] public Text? m_beforeStatText;
    [Serialized] public Text? m_afterStatText;
    [Serialized] public Image? m_beforeStatImage;
    [Serialized] public Image? m_afterStatImage;
    [Serialized] public List<Image> m_beforeStats = [];
    [Serialized] public List<Image> m_afterStats = [];
    [Serialized] public Button? m_upStatBtn;
    [Serialized] public Text? m_upStatPriceText;

    [Serialized] public Sprite? m_hpSprite;
    [Serialized] public Sprite? m_mpSprite;
    [Serialized] public Sprite? m_fvSprite;

    [Serialized] public Button? m_exitBtn;

    /// <summary>
    /// Local resting place of the panel, read in OnLoad before a slide can move it; VisibleDetail
    /// slides to and from it.
    /// </summary>
    public Vector3 m_detailGroupOriginPos;
    public float m_detailDuration = 0.2f;
    /// <summary>
    /// Decides whose record a level-up click changes and whose stats are redrawn after a reply.
    /// </summary>
    public CharacterType m_currentCharacterType;
    public StatTypeEnum m_currentStatType;
    public SetGoldMsg SetGold = new(0);
    /// <summary>
    /// Index of the skill being explained, or the slot count for none; OnLoad sets it to the count,
    /// since 0 would mean the first slot.
    /// </summary>
    public int m_selectSkillIdx;

    // The level-ups shown but not yet answered, oldest first.
    private readonly Queue<PendingLevelUp> m_pendingLevelUps = new();

    // How many of the waiting level-ups, from the oldest, a successful reply has replaced on the page.
    private int m_overwrittenLevelUps;
    /// <summary>
    /// Keeps OnUnload from removing listeners that were never added, and from removing them twice.
    /// </summary>
    private bool m_listening;

    /// <summary>Level-ups confirmed here and still waiting for their replies.</summary>
    public int PendingLevelUpCount => m_pendingLevelUps.Count;

    protected override void OnLoad()
    {
        MessageBus.AddListener<SetCharNameMsg>(SetCharName);
        MessageBus.AddListener<SetStoreCharacterDetailMsg>(SetStoreCharacterDetail);
        MessageBus.AddListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        MessageBus.AddListener<StatLevelUpResponseMsg>(StatLevelUpResponse);
        m_listening = true;

        if (m_detailGroup is not null)
        {
            m_detailGroupOriginPos = m_detailGroup.LocalPosition;
        }

        if (m_detailToggle is not null)
        {
            // Set without notifying and before the listener is added, so loading does not start a
            // slide.
            m_detailToggle.SetIsOnWithoutNotify(false);
            m_detailToggle.OnValueChanged.AddListener(VisibleDetail);
        }

        for (var i = 0; i < m_detailDataList.Count; i++)
        {
            m_detailDataList[i].Init(i, ShowSkill);
        }

        m_selectSkillIdx = m_detailDataList.Count;
        m_exitBtn?.OnClick.AddListener(() => VisibleDetail(false));
        m_explanationExitBtn?.OnClick.AddListener(() =>
        {
            // The slot count matches no slot, so this clears the highlights. ShowSkill may switch
            // the explanation group on while doing so, which is why the group is hidden after the
            // call and not before.
            ShowSkill(m_detailDataList.Count);
            m_characterStatGroup?.SetActive(true);
            m_skillExplanationGroup?.SetActive(false);
        });
        m_hpStatUpBtn?.OnClick.AddListener(() => OnClick_StatUpBtn(StatTypeEnum.Hp));
        m_mpStatUpBtn?.OnClick.AddListener(() => OnClick_StatUpBtn(StatTypeEnum.Mp));
        m_fvStatUpBtn?.OnClick.AddListener(() => OnClick_StatUpBtn(StatTypeEnum.Fv));
        m_exitNeedMoreMoneyPopupBtn?.OnClick.AddListener(() => m_needMoreMoneyPopup?.SetActive(false));
        m_exitNeedMoreStatPointPopupBtn?.OnClick.AddListener(() => m_needMoreStatPointPopup?.SetActive(false));
        m_exitStatUpPopupBtn?.OnClick.AddListener(() => m_doStatUpPopup?.SetActive(false));
        m_upStatBtn?.OnClick.AddListener(OnClick_PopupStatUpBtn);
        foreach (var button in m_DisableSkillBtn)
        {
            button.OnClick.AddListener(ShowWaitPopup);
        }
    }

    protected override void OnUnload()
    {
        if (!m_listening)
        {
            return;
        }

        MessageBus.RemoveListener<SetCharNameMsg>(SetCharName);
        MessageBus.RemoveListener<SetStoreCharacterDetailMsg>(SetStoreCharacterDetail);
        MessageBus.RemoveListener<OnClick_CharSelectMsg>(OnClick_CharSelect);
        MessageBus.RemoveListener<StatLevelUpResponseMsg>(StatLevelUpResponse);
        m_listening = false;
    }

    protected override void OnEnter() => m_detailGroup?.SceneObject.SetActive(false);

    private static void ShowWaitPopup() => MessageBus.Send(new VisibleWaitPopupMsg { visible = true });

    private void SetCharName(SetCharNameMsg msg)
    {
        if (m_charName_Text is not null)
        {
            m_charName_Text.Value = msg.name;
        }
    }

    private void OnClick_CharSelect(OnClick_CharSelectMsg msg)
    {
        if (m_detailToggle is not null)
        {
            // Uses the notifying setter, so a page that is open slides shut through VisibleDetail.
            m_detailToggle.IsOn = false;
        }
    }

    private void SetStoreCharacterDetail(SetStoreCharacterDetailMsg msg)
    {
        m_currentCharacterType = msg.charactertype;
        var table = DataManager.Instance.CharacterDataAsset;
        if (table is null || !table.Data_Dic.TryGetValue(msg.charactertype, out var row))
        {
            return;
        }

        var skills = row.IntroduceData?.CharacterSkillIntroduce;
        // Each slot needs a skill, so a shorter list returns before any slot is touched. Surplus
        // skills are ignored: with 3 slots and 4 skills the last is not shown.
        if (skills is null || skills.Count < m_detailDataList.Count)
        {
            return;
        }

        for (var i = 0; i < m_detailDataList.Count; i++)
        {
            var slot = m_detailDataList[i];
            var skill = skills[i];
            if (slot.Skill_Image is not null)
            {
                slot.Skill_Image.Sprite = skill.SkillIcon;
            }

            // Kept translated in the slot; the text widgets get it when ShowSkill selects the
            // slot.
            slot.SkillName = Translate(skill.SkillNameKey);
            slot.SkillEx = Translate(skill.SkillExplanationKey);
        }

        m_characterStatGroup?.SetActive(true);
        m_skillExplanationGroup?.SetActive(false);
        SetCharacterInfo(m_currentCharacterType);
    }

    // A written "\n" in a term is a line break.
    private static string Translate(string key) =>
        key.Length == 0 ? string.Empty : Localizer.GetTranslation(key).Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Selecting the open skill again closes it. With 3 slots and none selected the stored index is
    /// 3: a click on slot 1 opens it and stores 1, a second click hides the group and stores 3.
    /// </summary>
    private void ShowSkill(int index)
    {
        if (index == m_selectSkillIdx)
        {
            m_skillExplanationGroup?.SetActive(false);
            foreach (var slot in m_detailDataList)
            {
                SetEnabled(slot.Skill_SelectImage, false);
            }

            m_selectSkillIdx = m_detailDataList.Count;
            return;
        }

        m_skillExplanationGroup?.SetActive(true);
        for (var i = 0; i < m_detailDataList.Count; i++)
        {
            SetEnabled(m_detailDataList[i].Skill_SelectImage, i == index);
        }

        // Keeps the no-selection index from reading past the slots; the highlights are already
        // cleared by then.
        if (index >= 0 && index < m_detailDataList.Count)
        {
            var slot = m_detailDataList[index];
            SetText(m_skillTitle, slot.SkillName);
            SetText(m_skillExplanation, slot.SkillEx);
            SetText(m_energyTitle, slot.Skill_EnergyLocalPath.Length == 0 ? string.Empty : Localizer.GetTranslation(slot.Skill_EnergyLocalPath));
            if (m_arrow is not null && slot.Skill_SelectImage is not null)
            {
                var position = m_arrow.Position;
                // Follows the selected slot along X only; the arrow's own Y and Z stay.
                m_arrow.Position = new Vector3(slot.Skill_SelectImage.Transform.Position.X, position.Y, position.Z);
            }
        }

        m_selectSkillIdx = index;
    }

    private static void SetEnabled(Behaviour? part, bool enabled)
    {
        if (part is not null)
        {
            part.Enabled = enabled;
        }
    }

    /// <summary>
    /// Shared with the stat methods, so a text left unwired is skipped instead of throwing.
    /// </summary>
    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void VisibleDetail(bool visible)
    {
        if (m_detailToggle is not null)
        {
            // Brings the toggle in line when the exit button was used, without notifying, as that
            // would call this method again. Both controls stay off until EndSlide, so a click on
            // them cannot start a second slide during the first.
            m_detailToggle.SetIsOnWithoutNotify(visible);
            m_detailToggle.Interactable = false;
        }

        if (m_exitBtn is not null)
        {
            m_exitBtn.Interactable = false;
        }

        if (visible)
        {
            // The character list dialog and this panel trade places: the list is asked to leave as
            // the panel opens and to return as soon as closing begins.
            RequestDialogExit<LobbyStoreCharacterDialog>(true);
            MessageBus.Send(new OnStoreCharacterDetailMsg());
        }
        else
        {
            RequestDialogEnter<LobbyStoreCharacterDialog>(true);
        }

        // Without a panel there is no slide to wait for, and the controls locked above must still
        // be freed.
        if (m_detailGroup is null)
        {
            EndSlide(visible);
            return;
        }

        // The point named open is where the opening slide begins, with X at the screen width, and
        // rest is the laid-out place. With a width of 1080 and an origin X of 0, opening goes from
        // 1080 to 0 and closing from 0 to 1080.
        var open = new Vector3(Screen.Width, m_detailGroupOriginPos.Y, m_detailGroupOriginPos.Z);
        var rest = new Vector3(m_detailGroupOriginPos.X, m_detailGroupOriginPos.Y, m_detailGroupOriginPos.Z);
        m_detailGroup.SceneObject.SetActive(true);
        m_detailGroup.LocalPosition = visible ? open : rest;
        DirectionUtil.Instance.PlayPointMoveDirection(m_detailGroup, visible ? rest : open, 0f, m_detailDuration, null, () => EndSlide(visible), true);
    }

    /// <summary>
    /// Has to be reached after a VisibleDetail call, since it makes the toggle and exit button
    /// usable again; on closing it hides the panel only once the move is over.
    /// </summary>
    private void EndSlide(bool visible)
    {
        m_detailGroup?.SceneObject.SetActive(visible);
        if (m_detailToggle is not null)
        {
            m_detailToggle.Interactable = true;
        }

        if (m_exitBtn is not null)
        {
            m_exitBtn.Interactable = true;
        }
    }

    /// <summary>
    /// Holds what an undo needs, since a failed reply carries none of it; Price is the gold taken
    /// on confirming.
    /// </summary>
    private readonly record struct PendingLevelUp(CharacterType Character, StatTypeEnum Stat, int Price);
}
