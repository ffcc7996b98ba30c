using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Platform.Touch;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Another player's profile card: opens on <see cref="ShowPlayerInfoCardMsg"/>, asks the backend for that user's
/// profile, rank statistics and season data, and fills its texts from the reply. A drag over its character area
/// turns the character (the user's last one, built by the character factory) and a tap makes it cheer.
/// </summary>
public sealed class GlobalPlayerInfoCardDialog : IDialog
{
    /// <summary>Engine layer 12 alone: the card's camera and light see only the card's character.</summary>
    private const int CharacterLayerMask = 4096;
    private const int CharacterLayer = 12;

    [Serialized] public Image? m_userIcon;
    [Serialized] public Text? m_userName;
    [Serialized] public Button? m_capyBtn;
    [Serialized] public Text? m_followingCount;
    [Serialized] public Text? m_followerCount;
    [Serialized] public Text? m_ruvRankText;
    [Serialized] public Image? m_currentRankImage;
    [Serialized] public Text? m_currentRankText;
    [Serialized] public Text? m_currentRankPoint;
    [Serialized] public Text? m_matchingCount;
    [Serialized] public Text? m_winningRate;
    [Serialized] public Text? m_mvpCount;
    [Serialized] public Text? m_winningStreakCount;
    [Serialized] public Transform? m_characterParentTrans;
    [Serialized] public ManualRotate2DSmooth? m_myCharRotate2D;
    [Serialized] public Camera? m_characterCamera;
    [Serialized] public Light? m_characterLight;
    [Serialized] public Button? m_followBtn;
    [Serialized] public Button? m_messageBtn;
    [Serialized] public Button? m_backBtn;
    [Serialized] public CharacterTouchActionAndRotate? m_characterTouchActionAndRotate;
    [Serialized] public TouchSelectable? m_characterSelectable;

    public CharacterAnimatorController? m_charAnimCtrl;
    public SceneObject? m_character;
    public LeanMultiSet.ListenerStruct? m_listenerStruct;
    public float m_characterSize = 122f;

    protected override void OnLoad()
    {
        m_backBtn?.OnClick.AddListener(() => RequestDialogExit<GlobalPlayerInfoCardDialog>(false));
        if (m_characterCamera is not null)
        {
            m_characterCamera.CullingMask = CharacterLayerMask;
        }

        if (m_characterLight is not null)
        {
            m_characterLight.CullingMask = CharacterLayerMask;
        }

        // The lobby's drag relay feeds the character area's finger moves to the tap-or-drag filter.
        if (m_characterTouchActionAndRotate is not null && m_characterSelectable is not null)
        {
            m_characterTouchActionAndRotate.OnSetDelta.AddListener(RecvCharDrag);
            m_characterTouchActionAndRotate.OnClick.AddListener(RecvCharClick);
            m_listenerStruct = new LeanMultiSet.ListenerStruct(m_characterSelectable, m_characterTouchActionAndRotate.Drag);
            MessageBus.Send(new Attach_LeanTouchMsg(m_listenerStruct));
        }

        m_charAnimCtrl = GetComponent<CharacterAnimatorController>() ?? SceneObject.AddComponent<CharacterAnimatorController>();
        MessageBus.AddListener<ShowPlayerInfoCardMsg>(ShowPlayerInfoCard);
        MessageBus.AddListener<GetPlayerCombinedInfoResponseMsg>(GetPlayerCombinedInfoResponse);
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<ShowPlayerInfoCardMsg>(ShowPlayerInfoCard);
        MessageBus.RemoveListener<GetPlayerCombinedInfoResponseMsg>(GetPlayerCombinedInfoResponse);
        if (m_listenerStruct is not null)
        {
            MessageBus.Send(new Remove_LeanTouchMsg(m_listenerStruct));
        }
    }

    protected override void OnEnter()
    {
        m_myCharRotate2D?.ClearDelta();
        DestroyCharacter();
        GlobalContent.VisibleBufferingUI(true);
    }

    protected override void OnExit() => DestroyCharacter();

    private void ShowPlayerInfoCard(ShowPlayerInfoCardMsg msg)
    {
        RequestDialogEnter<GlobalPlayerInfoCardDialog>(false);
        MessageBus.Send(new GetPlayerCombinedInfoRequestMsg
        {
            UserId = msg.userid,
            GetLeaderboardTitleData = true,
            GetUserProfileData = true,
            GetRankStat = true,
        });
    }

    // Every reply of this type hides the spinner, whoever asked; only a card's own request carries both parts.
    private void GetPlayerCombinedInfoResponse(GetPlayerCombinedInfoResponseMsg msg)
    {
        GlobalContent.VisibleBufferingUI(false);
        if (!msg.IsSuccess || msg.LeaderboardTitleData is null || msg.RankStat is null)
        {
            return;
        }

        CreateCharacter(msg.RankStat.LastCharEquipInfo);
        SetPlayerInfo(msg.UserProfileData?.DisplayName ?? string.Empty, msg.RankStat);
    }

    // The user's last character, standing on the card's layer and turned about the vertical toward the card's camera.
    private void CreateCharacter(CharacterEquipInfo? equipinfo)
    {
        if (equipinfo is null || m_characterParentTrans is null)
        {
            return;
        }

        DestroyCharacter();
        m_character = CharacterFactory.Instance.CreateCharacter(equipinfo, m_characterParentTrans);
        if (m_character is null)
        {
            // Equipment from the backend may name a character or part the table lacks; the factory logged it.
            return;
        }

        var tr = m_character.Transform;
        tr.LocalScale = m_characterSize.ToVector3();
        m_character.SetLayerInChildren(CharacterLayer);
        tr.Position = m_characterParentTrans.Position;
        if (m_characterCamera is not null)
        {
            var look = Rotations.LookRotation(m_characterCamera.Transform.Position - m_characterParentTrans.Position, System.Numerics.Vector3.UnitY);
            tr.EulerAngles = new System.Numerics.Vector3(0f, Rotations.ToEuler(look).Y, 0f);
        }

        if (m_charAnimCtrl is not null)
        {
            m_charAnimCtrl.Reset(m_character.GetComponentsInChildren<Animator>());
            m_charAnimCtrl.SetTriggerAndResetOthers("Idle");
        }
    }

    private void SetPlayerInfo(string username, RankStat rankstat)
    {
        SetText(m_userName, username);
        SetText(m_ruvRankText, RankGroupText(rankstat.RuvRankScore));
        SetText(m_currentRankText, RankGroupText(rankstat.RankScore));
        SetText(m_currentRankPoint, Format("{0}pt", rankstat.RankScore));
        SetText(m_matchingCount, Format("매치 : {0}", rankstat.BattleCount));
        var rate = rankstat.BattleCount == 0
            ? "승률 : 0%"
            : Format("승률 : {0}%", ((float)rankstat.WinCount / rankstat.BattleCount * 100f).ToString("F0", CultureInfo.InvariantCulture));
        SetText(m_winningRate, rate);
        SetText(m_mvpCount, Format("MVP : {0}", rankstat.MvpCount));
        SetText(m_winningStreakCount, Format("최다연승 : {0}", rankstat.RuvWinningStreakCount));
    }

    // A score below the table's lowest row has no group; the rank texts then show none rather than a wrong one.
    private static string RankGroupText(int score)
    {
        var rank = DataManager.Instance.RankTitleData?.GetRankData(score);
        return rank is null ? string.Empty : Format("{0}폭탄", rank.RankGroup);
    }

    private void RecvCharDrag(System.Numerics.Vector2 delta) => m_myCharRotate2D?.Rotate(delta);

    private void RecvCharClick() => m_charAnimCtrl?.SetTriggerAndResetOthers("Win");

    private static string Format(string format, object value) => string.Format(CultureInfo.InvariantCulture, format, value);

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void DestroyCharacter()
    {
        if (m_character.IsAlive())
        {
            Destroy(m_character);
        }

        m_character = null;
    }
}
