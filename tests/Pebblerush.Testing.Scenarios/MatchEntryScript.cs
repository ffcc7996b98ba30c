using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Testing.Scenarios;

/// <summary>Where a game client stands on its way into a match.</summary>
/// <param name="Prepared">The start-up ran (signed in, bundles in place) and the tables, sounds and global popups are loaded.</param>
/// <param name="Entered">The match root was asked for.</param>
/// <param name="Mode">The mode the data manager holds for the room, or null.</param>
/// <param name="MapScene">The map scene the match root loads, once it started loading.</param>
/// <param name="ModeScene">The mode scene the match root loads on top, once it started loading.</param>
/// <param name="Room">The room's custom properties as the client holds them, each as "key=value" in key order.</param>
public sealed record MatchFacts(bool Prepared, bool Entered, string? Mode, string? MapScene, string? ModeScene, string[] Room);

/// <summary>A mode's row of the client's game-mode table.</summary>
/// <param name="Group">The mode's group, as the table gives it.</param>
/// <param name="Maps">The ids of the maps playable in the mode, in table order.</param>
public sealed record ModeFacts(int Group, string[] Maps);

/// <summary>
/// Runs inside a game client from its first frame and takes it into a match without the sign-in root and the
/// lobby: the start-up still signs in and puts the bundles in place, but loads no root; then the script runs the
/// game's loading content and the global popups, as the sign-in and main roots would. Once the test has seated the client in its room (<see cref="RoomScript"/>), <see cref="Enter"/> takes
/// the mode from the room, as the room manager would, and loads the match root.
/// </summary>
public sealed class MatchEntryScript : SandboxScript
{
    public const string ProbeName = "match";

    /// <summary>With a mode's name: <see cref="ModeFacts"/>.</summary>
    public const string ModeProbeName = "match.mode";

    /// <summary>The room property of the mode (a <see cref="GameModeEnum"/> as an int).</summary>
    public const string ModePropertyKey = "gm";

    private static MatchEntryScript? s_current;
    private bool _prepared;
    private bool _entered;

    /// <summary>Runs inside the client: the mode from the room, then the match root; the participant tables stay empty, for scripts that spawn their own characters.</summary>
    public static void Enter() => EnterRoot(withRoster: false);

    /// <summary>Runs inside the client: the mode from the room, the roster, then the match root, whose mode manager spawns everyone.</summary>
    public static void EnterWithRoster() => EnterRoot(withRoster: true);

    private static void EnterRoot(bool withRoster)
    {
        var script = s_current ?? throw new InvalidOperationException("The match entry script has not started.");
        if (!script._prepared || RealtimeNetwork.CurrentRoom is not { } room)
        {
            throw new InvalidOperationException("The client is not prepared and seated in a room.");
        }

        var mode = room.CustomProperties.GetValueOrDefault(ModePropertyKey) is int number ? (GameModeEnum)number : GameModeEnum.None;
        DataManager.Instance.CurGameModeData = DataManager.Instance.GetGameModeData(mode);
        if (withRoster)
        {
            PUNMyRoomManager.BuildRoster(room, [.. RealtimeNetwork.PlayerList.OrderBy(static p => p.ActorNumber)], RealtimeNetwork.LocalPlayer.ActorNumber);

            // As the room manager's start does: leavers of this roster become bots.
            GameRoomManager.Instance.Watch(room);
        }

        script._entered = true;
        SceneManager.Instance.Load(SceneName.InGame, true);
    }

    protected override void Start(IReadOnlyList<string> arguments)
    {
        // The start-up reads its start root only when it finishes, so none set now means none loaded then.
        SceneManager.Instance.startScene = SceneName.None;
        s_current = this;
        Probe(ProbeName, () =>
        {
            var root = SceneManager.isAlive ? SceneManager.Instance.GetScript<InGameScene>() : null;
            return new MatchFacts(
                _prepared,
                _entered,
                DataManager.isAlive ? DataManager.Instance.CurGameModeData?.GameModeEnum.ToString() : null,
                root?.m_additiveSceneName is { Length: > 0 } map ? map : null,
                root?.m_activeSceneName is { Length: > 0 } modeScene ? modeScene : null,
                RoomProperties());
        });
        Probe(ModeProbeName, static (string? mode) =>
        {
            var row = DataManager.Instance.GetGameModeData(Enum.Parse<GameModeEnum>(mode ?? string.Empty));
            return new ModeFacts((int)row.GameModeGroupEnum, [.. row.MapData_Id_List]);
        });
        var runner = new SceneObject("MatchEntry").AddComponent<Runner>();
        Scenes.KeepAcrossLoads(runner.SceneObject);
        runner.StartRoutine(Prepare());
    }

    private static string[] RoomProperties() =>
        RealtimeNetwork.CurrentRoom is { } room
            ? [.. room.CustomProperties.Select(static p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal)]
            : [];

    private IEnumerator Prepare()
    {
        while (!SceneManager.Instance._InitSingletonObj)
        {
            yield return null;
        }

        // The game's own loading content (options, tables, sounds, the data manager, ads, character models), as the
        // sign-in root would run it; it is done once loaded.
        yield return ContentsLoader.Instance.Load(nameof(LoadingContent), null);
        ContentsLoader.Instance.Unload(nameof(LoadingContent));
        yield return ContentsLoader.Instance.Load(FlowContent.Global, null);
        _prepared = true;
    }

    private sealed class Runner : Behaviour
    {
    }
}
