/*
 * Shows the user state's archived season records as a row of cards cloned from one template. Each
 * entry resets the scroll position, sizes the content for the number of records, then fills the
 * cards by index. NewCard clones and positions a card, and CreateRankRecordUI also stores it in
 * m_recordUIs, where a card's list index matches its place in the row. Cards beyond the present
 * record count are hidden and kept for a later entry.
 */
using System.Numerics;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The season record list: one card per season of the user state's archive, oldest first, in the cards' text form.
/// No lobby flow opens it; it is entered by its name. Cards are made once and reused.
/// </summary>
public sealed class LobbyRankSeasonRecordDialog : IDialog
{
    [Serialized] public ScrollRect? m_scrollRect;
    [Serialized] public RectTransform? m_recordContent;
    [Serialized] public Transform? m_recordStartTrans;
    [Serialized] public UIRankSeasonRecord? m_uIRankSeasonRecord;
    [Serialized] public Button? m_backBtn;

    public List<UIRankSeasonRecord> m_recordUIs = [];
    /// <summary>
    /// Distance between neighbouring cards along x; a negative value would run the row to the left.
    /// </summary>
    public float m_recordPosTurm = 340f;
    public int m_testRecordCount = 4;

    public void SetScrollSpace(int recordCount)
    {
        if (m_recordContent is null)
        {
            return;
        }

        var start = m_recordStartTrans?.LocalPosition.X ?? 0f;
        // Three records at a spacing of 340 with the start at 50 give 3 * 340 + 50 = 1070. The
        // absolute value keeps the width of the row positive for a negative spacing.
        m_recordContent.SetSize(true, MathF.Abs(recordCount * m_recordPosTurm) + start);
    }

    public void SetRecordData(List<RankStat> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        for (var i = 0; i < records.Count; i++)
        {
            // Reuses the card at this index and makes a new one only when the list is too short.
            var card = i < m_recordUIs.Count ? m_recordUIs[i] : CreateRankRecordUI();
            if (card is null)
            {
                // No card could be made, so the remaining records are not shown.
                break;
            }

            // Needed for new and reused cards alike: the template is hidden in OnLoad, and an
            // earlier, shorter list may have hidden this card.
            card.SceneObject.SetActive(true);
            var record = records[i];
            card.SetRecordData(record.LeaderboardVersion, null, RankGroupName.Of(record.RankScore), record.RankScore, record.BattleCount, UIRankSeasonRecord.WinRate(record), record.MvpCount, record.RuvWinningStreakCount, false);
        }

        // Hides cards left over from a longer list, which would otherwise still show old records.
        for (var i = records.Count; i < m_recordUIs.Count; i++)
        {
            m_recordUIs[i].SceneObject.SetActive(false);
        }
    }

    public UIRankSeasonRecord? CreateRankRecordUI()
    {
        // The count before adding is the new card's index, and so its place in the row.
        var card = NewCard(m_recordUIs.Count);
        if (card is not null)
        {
            m_recordUIs.Add(card);
        }

        return card;
    }

    /// <summary>A layout check of the template: copies at the first four card places; nothing calls it.</summary>
    public void SetTestRecordData()
    {
        for (var i = 0; i < m_testRecordCount; i++)
        {
            // These copies are not added to m_recordUIs, so SetRecordData neither fills nor hides
            // them.
            NewCard(i)?.SceneObject.SetActive(true);
        }

        m_uIRankSeasonRecord?.SceneObject.SetActive(false);
    }

    protected override void OnLoad()
    {
        m_backBtn?.OnClick.AddListener(static () => RequestDialogExit<LobbyRankSeasonRecordDialog>(false));
        m_uIRankSeasonRecord?.SceneObject.SetActive(false);
    }

    protected override void OnEnter()
    {
        if (m_scrollRect is not null)
        {
            m_scrollRect.NormalizedPosition = Vector2.Zero;
        }

        // A missing archive counts as empty: the content shrinks to the start offset and existing
        // cards are hidden.
        var records = UserManager.Instance.RankStatArchive ?? [];
        SetScrollSpace(records.Count);
        SetRecordData(records);
    }

    private UIRankSeasonRecord? NewCard(int index)
    {
        if (m_uIRankSeasonRecord is null)
        {
            return null;
        }

        var template = m_uIRankSeasonRecord.SceneObject;
        // Cloned under the template's own parent, so the local start position means the same for
        // each card.
        var copy = Template.Clone(template, template.Transform.Parent);
        var card = copy?.GetComponent<UIRankSeasonRecord>();
        if (card is null)
        {
            return null;
        }

        var start = m_recordStartTrans?.LocalPosition ?? Vector3.Zero;
        // Only x changes with the index; y and z come from the start marker, or are zero without
        // one.
        card.Transform.LocalPosition = start with { X = start.X + (m_recordPosTurm * index) };
        return card;
    }
}
