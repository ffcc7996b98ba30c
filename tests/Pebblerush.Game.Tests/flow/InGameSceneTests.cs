/*
 * Drives the in-game root through ChangeTo and LoadAssets with engine scenes registered in memory.
 * The constructor registers one map and one mode scene, records popups and builds the root; a test
 * then starts a change and runs frames until it has settled. The outcome is read from the loaded
 * scenes, the popups and the realtime message queue, which has to run again however the change
 * ends.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing.Realtime;
using Xunit;

namespace Pebblerush.Game.Tests.Flow;

public sealed class InGameSceneTests : FlowTest
{
    private readonly List<ShowPopup_OkMsg> _popups = [];
    private readonly InGameScene _root;

    public InGameSceneTests()
    {
        RealtimeNetwork.Reset();
        MessageBus.AddListener<ShowPopup_OkMsg>(_popups.Add);
        Scenes.Register("map_1", scene => _ = new SceneObject("Ground"));
        Scenes.Register("TeamBattle", scene => _ = new SceneObject("ModeManager"));
        _root = new SceneObject("InGame").AddComponent<InGameScene>();
        // A map load replaces the engine scenes, so the root must be kept or it would be destroyed
        // during its own change.
        Scenes.KeepAcrossLoads(_root.SceneObject);
    }

    public override void Dispose()
    {
        RealtimeNetwork.Reset();
        base.Dispose();
    }

    [Fact]
    public void MapThenMode_MapActive_QueueHeldUntilModeLoaded()
    {
        _root.ChangeTo("TeamBattle", "map_1");

        // Checked before a frame runs, so ChangeTo itself must have paused the queue.
        Assert.False(RealtimeNetwork.IsMessageQueueRunning);
        RunFrames(10, 0.02);

        Assert.Equal("map_1", Scenes.ActiveScene.Name);
        Assert.NotNull(Scenes.GetByName("TeamBattle"));
        Assert.True(RealtimeNetwork.IsMessageQueueRunning);
        Assert.Empty(_popups);
    }

    [Fact]
    public void NoMapId_LoadsOnlyModeSceneAdditively()
    {
        var before = Scenes.ActiveScene;

        _root.ChangeTo("TeamBattle", string.Empty);
        RunFrames(10, 0.02);

        Assert.Same(before, Scenes.ActiveScene);
        Assert.NotNull(Scenes.GetByName("TeamBattle"));
        Assert.True(RealtimeNetwork.IsMessageQueueRunning);
    }

    /// <summary>
    /// The first case fails on the mode scene after a good map, the second on the map itself.
    /// </summary>
    [Theory]
    [InlineData("Missing", "map_1")]
    [InlineData("TeamBattle", "missing_map")]
    public void SceneThatCannotLoad_ResumesQueueAndOffersLobby(string mode, string map)
    {
        _root.ChangeTo(mode, map);
        RunFrames(10, 0.02);

        Assert.True(RealtimeNetwork.IsMessageQueueRunning);
        Assert.Equal(InGameScene.SceneLoadFailedText, Assert.Single(_popups).titletext);
    }

    /// <summary>
    /// The table holds just "map_1", so a scene name outside it, a path ending in a valid id and an
    /// empty id are refused.
    /// </summary>
    [Theory]
    [InlineData("map_1", false)]
    [InlineData("Lobby", true)]
    [InlineData("../map_1", true)]
    [InlineData("", true)]
    public void RoomMapId_LoadsOnlyAMapOfTheTable_ElseBackToTheLobby(string mapId, bool refused)
    {
        using var match = new InProcessMatch(0, new MatchRoomProperties { MapId = mapId });
        var maps = new MapDataAsset();
        maps.Data_Dic["map_1"] = new MapData { Id = "map_1" };
        DataManager.Instance.MapDataAsset = maps;
        DataManager.Instance.CurGameModeData = new GameModeData { GameModeEnum = GameModeEnum.TeamBattle };

        _root.LoadAssets([], null);
        RunFrames(10, 0.02);

        Assert.Equal(refused, _popups.Count == 1);
        Assert.Equal(refused ? string.Empty : "map_1", _root.m_additiveSceneName);
        Assert.True(RealtimeNetwork.IsMessageQueueRunning);
    }
}
