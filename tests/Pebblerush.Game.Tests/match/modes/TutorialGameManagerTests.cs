/*
 * Plays the whole tutorial match in simulated time, from the lobby content that opens the training
 * room to the return to the lobby. StartTutorial builds the room, the map and the manager and has
 * to come first in a scripted test. RunToStep then advances frames and notes when each step was
 * first seen, and Began reads those times back to measure how long steps lasted. Between runs the
 * tests do the player's part by setting character states, calling the item hook or sending skip
 * messages. Talk and mission texts are collected from the message bus for comparison.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class TutorialGameManagerTests : RoomManagerTest
{
    /// <summary>
    /// Filled only by RunToStep, with one entry each time a poll finds the step changed.
    /// </summary>
    private readonly List<(int Step, float At)> _steps = [];
    private readonly List<string> _talks = [];
    private readonly List<string> _missions = [];
    private TutorialGameManager? _manager;

    private TutorialGameManager Tutorial => _manager!;

    private static PlayerManager Local => GameManagerBase.LocalPlayerInfo!.CharCore!;

    /// <summary>
    /// Robots hold ids 10, 11 and 12, so k runs from 0 to 2; the local player is 20.
    /// </summary>
    private static PlayerManager Robot(int k) => GameManagerBase.PlayerInfo_Dic[10 + k].CharCore!;

    /// <summary>
    /// The tutorial content's last lobby step starts the training room; then a map with the tutorial spots and the
    /// tutorial manager, run to the direction's first step.
    /// </summary>
    private void StartTutorial()
    {
        // Both listeners are added before the content loads, so that no text sent during the start
        // is missed.
        MessageBus.AddListener<ShowNpcMessageMsg>(m => _talks.Add(m.talkMessage));
        MessageBus.AddListener<SetMissionStringMsg>(m => _missions.Add(m.mission));
        var content = new SceneObject(nameof(TutorialContent)).AddComponent<TutorialContent>();
        content.Load(null);
        Run(100);
        MessageBus.Send(new EndTutorialStepMsg());
        Run(100);
        Assert.Equal((true, "Tutorial", SceneName.InGame), (Game.OfflineMode, Game.CurrentRoom?.Name, SceneManager.Instance.nowScene));
        Assert.Equal([20, 10, 11, 12], GameManagerBase.PuppetList.Select(static p => p.InGameID));
        content.Unload();
        // The content has to be gone before the match: the first test ends by checking that nobody
        // listens for EndTutorialStepMsg any more.
        EngineObject.DestroyImmediate(content.SceneObject);

        // The lobby's scene goes when the match root loads; its manager would walk into the tutorial again.
        EngineObject.DestroyImmediate(LobbyManager.Instance.SceneObject);
        var map = new SceneObject("Map").AddComponent<MapMain>();
        MapMain.Instance = map;
        // The spawn spots and the floor are in place before the manager is created, because it
        // places the characters as it starts.
        map.TutorialLocalPuppetSpawnTr = Spot("Local", new Vector3(0f, 0f, -5f));
        map.TutorialRobotPuppetSpawnTrList = [Spot("Robot0", new Vector3(-3f, 0f, 5f)), Spot("Robot1", new Vector3(0f, 0f, 5f)), Spot("Robot2", new Vector3(3f, 0f, 5f))];
        var floor = new SceneObject("Floor");
        // The box is one unit high and centred at -0.5, which puts its top at y = 0, the height of
        // the spawn spots.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        _manager = new SceneObject("GameManager").AddComponent<TutorialGameManager>();
        // The step is below zero until the direction begins; reaching 0 within two simulated
        // seconds ends the setup.
        RunUntil(() => Tutorial.Step >= 0, 2000);
    }

    private static Transform Spot(string name, Vector3 at)
    {
        var spot = new SceneObject(name).Transform;
        spot.Position = at;
        return spot;
    }

    /// <summary>Runs frame by frame until the direction reaches <paramref name="step"/>, noting when each step began.</summary>
    private void RunToStep(int step, int limitMilliseconds = 60_000) => RunUntil(() =>
    {
        // Runs at each poll. A step that came and went between two polls gets no entry, so its
        // time can't be asked for.
        if (_steps.Count == 0 || _steps[^1].Step != Tutorial.Step)
        {
            _steps.Add((Tutorial.Step, Time.GameTime));
        }

        return Tutorial.Step >= step;
    }, limitMilliseconds);

    /// <summary>
    /// Single throws when the step was never noted or was noted twice, so a missing step fails the
    /// test instead of giving a wrong time.
    /// </summary>
    private float Began(int step) => _steps.Single(s => s.Step == step).At;

    [Fact]
    public void ScriptedPlayer_GoesThroughTheLessonsInTheirTimes_AndTheTutorialEndsInTheLobby()
    {
        StartTutorial();
        Assert.True(Local.IsNoDamage);
        Assert.All(Enumerable.Range(0, 3), k => Assert.True(Robot(k).IsHideOnDead && Robot(k).IsNoDamage));

        RunToStep(5);
        // Durations of steps 0 to 4, each taken as the next step's start minus its own. Rounding
        // to a tenth of a second absorbs the frame length.
        Assert.Equal([0.5f, 3.5f, 5f, 2f, 5f], Enumerable.Range(0, 5).Select(i => MathF.Round(Began(i + 1) - Began(i), 1)));
        Assert.False(Robot(0).IsNoDamage);
        // The last mission text received must already show the count at zero of one.
        Assert.Equal("전방에 나타난\n로봇 처치하기 (0/1)", _missions[^1]);

        // Half a second without progress shows that step 5 waits for the robot's death and not for
        // a time.
        Run(500);
        Assert.Equal(5, Tutorial.Step);
        Robot(0).SetCharacterState(CharacterStateEnum.Dead);
        var death = Time.GameTime;
        RunToStep(6);
        // The lesson closes with a timed wait of two seconds, counted from the death.
        Assert.Equal(2f, Began(6) - death, 0.05f);

        // The energy attack right away skips both hints.
        RunToStep(9);
        Local.SetCharacterState(CharacterStateEnum.Skill_1);
        RunToStep(12);
        Assert.DoesNotContain(_talks, static talk => talk.StartsWith("에너지 1칸을 모았을 때", StringComparison.Ordinal) || talk == "그럼 가르쳐준대로 해보게.");

        RunToStep(15);
        Local.SetCharacterState(CharacterStateEnum.Skill_2);
        RunToStep(21);
        // Step 21 holds for a full second, as only the use of an item ends it.
        Run(1000);
        Assert.Equal(21, Tutorial.Step);
        // The hook is called directly with blank item data, so the step depends on the use and not
        // on which item it was.
        Tutorial.OnOnCharUseItem(Local, new ItemData());

        RunToStep(25);
        Assert.All(Enumerable.Range(0, 3), k => Assert.False(Robot(k).IsNoDamage));
        Assert.True(Local.IsNoDamage);

        // Still hurtable once the revival's shield has ended.
        Run(2000);
        Assert.All(Enumerable.Range(0, 3), k => Assert.False(Robot(k).IsNoDamage));
        Robot(0).SetCharacterState(CharacterStateEnum.Dead);
        // The frames between two deaths let each count go out as its own text; without them 1/3 or
        // 2/3 might never be sent.
        Run(200);

        // The fight's count goes out every frame without allocating (the recording list grown beforehand).
        _missions.Capacity = _missions.Count + 1000;
        Allocations.AssertSteadyState(() => RunFrames(1, 0.016));
        for (var k = 1; k < 3; k++)
        {
            Robot(k).SetCharacterState(CharacterStateEnum.Dead);
            Run(200);
        }

        // The third death is followed by the closing steps, which get at most 20 simulated
        // seconds.
        RunToStep(30, 20_000);
        Assert.Contains("전방에 나타난\n로봇 처치하기 (1/3)", _missions);
        Assert.Contains("전방에 나타난\n로봇 처치하기 (2/3)", _missions);
        Assert.Equal("전방에 나타난\n로봇 처치하기 (3/3)", _missions[^1]);
        RunUntil(() => !Game.InRoom, 5000);
        Assert.Equal(SceneName.Lobby, SceneManager.Instance.nowScene);
        Assert.True(Tutorial._isLeaveRoomAndGoToLobby);

        // Nothing of this match hears the next one.
        EngineObject.DestroyImmediate(Tutorial.SceneObject);
        Assert.Equal(0, MessageBus.ListenerCount<CurrentStepSkipMsg>());
        Assert.Equal(0, MessageBus.ListenerCount<OnClick_GiveUpMsg>());
        Assert.Equal(0, MessageBus.ListenerCount<EndTutorialStepMsg>());
    }

    [Fact]
    public void SkipPresses_EndOnlyTheTimedWaitTheyFallIn_AndOneDuringALessonWaitsForTheNextTimedWait()
    {
        StartTutorial();
        RunToStep(1);
        Run(500);
        MessageBus.Send(new CurrentStepSkipMsg());
        // The second press falls into the same wait and must be used up with it. If it carried
        // over, step 2 would be cut short, yet it lasts its full five seconds below.
        MessageBus.Send(new CurrentStepSkipMsg());
        RunToStep(2);
        // Step 1 normally takes 3.5 seconds; here it ends right after the press at half a second.
        Assert.InRange(Began(2) - Began(1), 0.5f, 0.6f);

        RunToStep(3);
        Assert.Equal(5f, Began(3) - Began(2), 0.05f);

        RunToStep(5);
        // Pressed during a lesson, this changes nothing at first. It stays pending and ends the
        // two-second wait after the robot's death, so step 6 begins within a tenth of a second.
        MessageBus.Send(new CurrentStepSkipMsg());
        Run(1000);
        Assert.Equal(5, Tutorial.Step);
        Robot(0).SetCharacterState(CharacterStateEnum.Dead);
        var death = Time.GameTime;
        RunToStep(6);
        Assert.InRange(Began(6) - death, 0f, 0.1f);
    }

    [Theory]
    [InlineData(1, CharacterEffectEnum.NoDamage)]
    [InlineData(2, CharacterEffectEnum.DoubleDamage)]
    [InlineData(3, CharacterEffectEnum.ChargingUp)]
    [InlineData(4, CharacterEffectEnum.Heal)]
    [InlineData(5, CharacterEffectEnum.StaminaFull)]
    [InlineData(6, CharacterEffectEnum.ChargingUp)]
    public void LastFightsItemSpawners_OfferTheirEffects_SpeedUpReplacedByCharging(int spawner, CharacterEffectEnum effect)
    {
        // The mapping is static and needs no running match. Spawners 3 and 6 both give ChargingUp.
        Assert.Equal(effect, TutorialGameManager.SpawnerEffect(spawner));
    }
}
