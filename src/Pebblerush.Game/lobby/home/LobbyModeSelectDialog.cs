using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The lobby's mode panel and play button. A mode press only asks the room manager for the mode; the panel redraws
/// when <see cref="ChangeModeUIMsg"/> comes back. The play button checks afresh that the service is open and the
/// application current before it sends <see cref="OnClick_PlayMsg"/>. Its mode buttons are those of every mode
/// <see cref="GameModes"/> offers in the lobby, found by their names (the built-in modes' pairs are also the fields).
/// </summary>
public sealed class LobbyModeSelectDialog : IDialog
{
    [Serialized] public Button? m_playButton;
    [Serialized] public Button? m_teamBattleOff;
    [Serialized] public Button? m_teamBattleOn;
    [Serialized] public Button? m_footBallModeOff;
    [Serialized] public Button? m_footBallModeOn;
    [Serialized] public Button? m_goldBattleModeOff;
    [Serialized] public Button? m_goldBattleModeOn;
    [Serialized] public Button? m_team2vs2;
    [Serialized] public Button? m_team3vs3;
    [Serialized] public Image? m_needGold;
    [Serialized] public Text? m_needGoldText;
    [Serialized] public Button? m_showEx;
    [Serialized] public SceneObject? m_exPopup;
    [Serialized] public Button? m_exExitBtn;

    // Each offered mode's button and marker, as the registry names them.
    private readonly List<(GameModeEnum Mode, Button? Off, Button? On)> _modeButtons = [];

    /// <summary>Redraws the panel for the chosen group, mode and fee.</summary>
    public void ChangeModeUI(ChangeModeUIMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var group = GameModes.Group(msg.mode);
        if (group.Stakes)
        {
            SetActive(m_needGold, true);
            if (m_needGoldText is not null)
            {
                m_needGoldText.Value = msg.goldFee.ToString(CultureInfo.InvariantCulture);
            }

            SetActive(m_team2vs2, false);
            SetActive(m_team3vs3, false);
        }
        else if (group.Teams)
        {
            SetActive(m_needGold, false);
            RefreshTeamSize();
        }

        foreach (var (mode, off, on) in _modeButtons)
        {
            ShowPair(off, on, msg.ditailmode == mode);
        }
    }

    /// <summary>The 2 vs 2 indicator's press: both room sizes become 6 and the indicators follow.</summary>
    public void OnClick_Team2vs2()
    {
        GameOptionManager.Instance.OnClick_Player_6();
        RefreshTeamSize();
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<ChangeModeUIMsg>(ChangeModeUI);
        Wire(m_playButton, OnClick_Play);
        _modeButtons.Clear();
        foreach (var mode in GameModes.InLobby)
        {
            var (off, on) = ModeButtons(mode);
            _modeButtons.Add((mode.GameModeEnum, off, on));
            if (GameModes.Group(mode.Group).ModePress is { } press)
            {
                var chosen = mode.GameModeEnum;
                Wire(off, () => SendMode(press(chosen)));
            }
        }

        Wire(m_team2vs2, () =>
        {
            OnClick_Team2vs2();
            MessageBus.Send(new PlayButtonSoundMsg());
        });
        Wire(m_team3vs3, static () => MessageBus.Send(new PlayButtonSoundMsg()));
        Wire(m_showEx, () => m_exPopup?.SetActive(true));
        Wire(m_exExitBtn, () => m_exPopup?.SetActive(false));
        m_exPopup?.SetActive(false);
    }

    protected override void OnUnload() => MessageBus.RemoveListener<ChangeModeUIMsg>(ChangeModeUI);

    private static void SendMode(BusMessage msg)
    {
        MessageBus.Send(msg);
        MessageBus.Send(new PlayButtonSoundMsg());
    }

    /// <summary>The mode's button and marker in the panel, found by the names its lobby button gives them.</summary>
    private (Button? Off, Button? On) ModeButtons(GameModeEntry mode)
    {
        var names = mode.LobbyButton!;
        var view = (dialogView ?? SceneObject).Transform;
        return (view.Find(names.Button)?.GetComponent<Button>(), view.Find(names.Marker)?.GetComponent<Button>());
    }

    private static void ShowPair(Button? off, Button? on, bool chosen)
    {
        SetActive(off, !chosen);
        SetActive(on, chosen);
    }

    private static void SetActive(Component? part, bool active) => part?.SceneObject.SetActive(active);

    private void RefreshTeamSize()
    {
        var size = GameOptionManager.Instance.TeamMatchRuvPlayer;
        SetActive(m_team2vs2, size == 4);
        SetActive(m_team3vs3, size == 6);
    }

    private static void Wire(Button? button, Action action) => button?.OnClick.AddListener(action);

    private void OnClick_Play()
    {
        MessageBus.Send(new PlayButtonSoundMsg("play"));
        CheckPlay();
    }

    // A fetch that fails hides the spinner and offers to check again, so the play button never stays dead.
    private void CheckPlay()
    {
        if (ApplicationEnvironment.IsDevelopmentBuild)
        {
            MessageBus.Send(new OnClick_PlayMsg());
            return;
        }

        StartRoutine(DataManager.Instance.SetUpBuildTitleData(
            static () => LobbyScene.CheckGates(static () => MessageBus.Send(new OnClick_PlayMsg())),
            () => TitleDataRetryPopup.Show(CheckPlay)));
    }
}
