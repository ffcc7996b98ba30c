using System.Collections;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The Result scene's screen: lights the stage, shows the map's picture, builds the container of the match's mode
/// group, waits behind the busy spinner until the backend has settled the match, then hands over to the result
/// logic and shows the dialogs.
/// </summary>
public sealed class ResultContent : IContent
{
    public const string ResourceBundle = ResultLogicBase.ResourceBundle;
    public const string BGSelecterName = "ResultBGSelecter";
    public const string LightName = "Light";
    public const string LogicName = "Logic";
    public const float LightIntensity = 0.45f;
    public static readonly Vector3 LightAngles = new(50f, -30f, 0f);

    public string _teamBattleDialogName = "ResultTeamBattleDialog";
    public string _battleRoyaleDialogName = "ResultBattleRoyaleDialog";

    public ResultBGSelecter? m_bgSelecter;
    public ResultLogicBase? m_logic;
    public GameModeGroupEnum m_GameMode = GameModeGroupEnum.TeamBattle;

    private ResultContainerBase? _container;
    private bool _listeningButtons;

    // The last match's rule picks the dialog, the container and the logic; a mode without one is shown as a team match.
    private MatchRule _rule = MatchRules.TeamBattle;

    /// <summary>The container of this screen; null before the content is entered.</summary>
    public ResultContainerBase? Container => _container;

    private string ModeDialogName => _rule.ResultDialogName(this);

    /// <summary>Creates the logic of type <typeparamref name="T"/> on a child object "Logic".</summary>
    public void SetLogic<T>()
        where T : ResultLogicBase, new()
    {
        var logicObject = new SceneObject(LogicName);
        logicObject.Transform.SetParent(Transform, keepWorldPose: false);
        m_logic = logicObject.AddComponent<T>();
    }

    public void OnClick_GoLobbyBtn(OnClick_GoLobbyBtnMsg msg) => SceneManager.Instance.Load(SceneName.Lobby, true);

    public void OnClick_ReMatchBtn(OnClick_ReMatchBtnMsg msg)
    {
    }

    protected override void OnLoadStart()
    {
        var lightObject = new SceneObject(LightName);
        lightObject.Transform.EulerAngles = LightAngles;
        var light = lightObject.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Color.White;
        light.Intensity = LightIntensity;
        var layer = Layers.NameToLayer(CharacterFactory.CharacterObjectLayerName);
        light.CullingMask = layer >= 0 ? 1 << layer : 0;

        var mode = LastMatchData.CurrentGameModeData;
        m_GameMode = mode?.GameModeGroupEnum ?? GameModeGroupEnum.TeamBattle;
        _rule = GameModes.Of(mode)?.Rule ?? MatchRules.TeamBattle;
        if (_uiLoader is not null && !_uiLoader._uiList.Contains(ModeDialogName))
        {
            _uiLoader._uiList.Add(ModeDialogName);
        }

        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, BGSelecterName, asset =>
        {
            var instance = (asset as Template)?.Instantiate(Transform);
            m_bgSelecter = instance?.GetComponent<ResultBGSelecter>();
            m_bgSelecter?.SetBG(LastMatchData.MapData);
        });
        SetLoadComplete();
    }

    protected override void OnLoadComplete()
    {
    }

    protected override void OnUnload()
    {
        GlobalContent.VisibleBufferingUI(false);
        m_logic?.Release();
        _container?.Release();
        if (_listeningButtons)
        {
            _listeningButtons = false;
            MessageBus.RemoveListener<OnClick_GoLobbyBtnMsg>(OnClick_GoLobbyBtn);
            MessageBus.RemoveListener<OnClick_ReMatchBtnMsg>(OnClick_ReMatchBtn);
        }
    }

    protected override void OnEnter() => StartRoutine(LoadResultContainer());

    protected override void OnExit()
    {
    }

    private IEnumerator LoadResultContainer()
    {
        GlobalContent.VisibleBufferingUI(true);
        _container = _rule.NewContainer();
        _rule.SetLogic(this);

        yield return _container.SetUp();
        GlobalContent.VisibleBufferingUI(false);
        _listeningButtons = true;
        MessageBus.AddListener<OnClick_GoLobbyBtnMsg>(OnClick_GoLobbyBtn);
        MessageBus.AddListener<OnClick_ReMatchBtnMsg>(OnClick_ReMatchBtn);
        m_logic?.SetUp(_container);
        MessageBus.Send(new ShowDialogMsg(false), nameof(UI.ResultDialog));
        MessageBus.Send(new ShowDialogMsg(false), ModeDialogName);
        m_logic?.PlayDirection();
    }
}
