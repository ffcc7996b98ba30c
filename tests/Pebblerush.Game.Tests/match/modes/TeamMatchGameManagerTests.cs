/*
 * Calls the team match manager's hooks directly and checks three results: the two kill scores, the
 * score messages on the bus and the camera's target. The characters come from a second manager,
 * the spawner, and join the static puppet list from which the scores are totalled. A test first
 * changes a puppet's counts or its killer, then calls the hook, because the hook reads that state.
 * The camera is shared through a static instance, set in the constructor and cleared in Dispose.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.TechArt;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Modes;

/// <summary>The team match's own rules: a point for the other side at every death, the camera on the local player's killer, and the controls back on its revival.</summary>
[Collection(EngineCollection.Name)]
public sealed class TeamMatchGameManagerTests : CharacterTest
{
    /// <summary>
    /// Only creates the characters; the hooks under test are called on _team, which never spawns
    /// anything here.
    /// </summary>
    private readonly TestGameManager _spawner;
    private readonly TeamMatchGameManager _team;
    private readonly GameCamera _camera;

    public TeamMatchGameManagerTests()
    {
        var client = OfflineClient();
        _spawner = Manager(client);

        // Only the mode's hooks are under test: the manager stays off, so nothing of its start runs.
        var obj = new SceneObject("TeamMatch");
        // Switched off before the component is added, because adding it to an active object would
        // already start it.
        obj.SetActive(false);
        _team = obj.AddComponent<TeamMatchGameManager>();
        _camera = new SceneObject("GameCamera").AddComponent<GameCamera>();
        GameCamera.instance = _camera;
    }

    public override void Dispose()
    {
        // The static would otherwise carry this test's camera into the next test.
        GameCamera.instance = null;
        base.Dispose();
    }

    // A participant of the match: the board totals the roster's counts.
    private PlayerManager Spawn(int inGameId, bool local = false)
    {
        // The x position is the id's last digit, so 11 and 12 stand one unit apart, while 11 and
        // 21 both stand at x = 1.
        var puppet = Puppet(inGameId, local ? 1 : 0, CharacterType.Ruv, isLocal: local);
        GameManagerBase.PuppetList.Add(puppet);
        return _spawner.CreateCharacter(puppet, new Vector3(inGameId % 10, 0f, 0f), Quaternion.Identity)!;
    }

    /// <summary>
    /// Ids 11 and 12 are red and 21 is blue, so a dead 11 gives blue its point. With 11, 12 and 21
    /// dead, red has two deaths and blue one, which makes the board red 1, blue 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11 }, 0, 1)]
    [InlineData(new[] { 21 }, 1, 0)]
    [InlineData(new[] { 11, 12, 21 }, 1, 2)]
    public void EveryDeath_ScoresForTheOtherTeam_WhateverKilledIt(int[] dead, int red, int blue)
    {
        var scores = BusRecorder.Record<SetInGameTeamScoreMsg>();
        var characters = dead.Distinct().ToDictionary(static id => id, id => Spawn(id));

        foreach (var id in dead)
        {
            // No killer: a fall or a hazard counts as much as a knock-out.
            characters[id].OwnerPuppet!.DeadCount++;
            // The death count has to be raised before this call, since the board is totalled from
            // the roster's counts and not from the character passed in.
            _team.OnPlayerDeathBooked(characters[id]);
        }

        Assert.Equal((red, blue), (_team.m_killScoreRed, _team.m_killScoreBlue));
        // One message goes out per booked death, and the last one carries the final totals.
        Assert.Equal(dead.Length, scores.Count);
        Assert.Equal((red, blue), (scores[^1].redTeamStore, scores[^1].blueTeamStore));
    }

    // The board counts by the row the backend decides by: only a knock-out by an enemy scores, for the killer's team.
    [Fact]
    public void ModeWhoseRowScoresItsOwnWay_IsCountedOnTheBoardByThatScoring()
    {
        // The three formulas give different results here, so the board shows which one it used.
        // Blue ends with one kill and one death: the first formula gives 2, the second 1, the
        // third 0. The expected board of 0 to 1 fits only the second.
        var scoring = new TeamScoring(static t => (3 * t.Kills) - t.Deaths, static t => t.Kills, static _ => 0);
        var terms = new MatchModeTerms(9, "TeamBattle_Relay", Teams: true, MatchSettlement.TeamBattle) { Scoring = scoring };
        using var registered = GameModes.Register(new GameModeEntry(terms, GameModeGroupEnum.TeamBattle, typeof(TeamMatchGameManager), ["Map_2"], null));
        // The cast 9 has to equal the id in the terms above, as it ties the manager to the
        // registered row.
        _team.GameModeData = new GameModeData { GameModeEnum = (GameModeEnum)9 };
        var red = Spawn(11);
        var blue = Spawn(21);
        var scores = BusRecorder.Record<SetInGameTeamScoreMsg>();

        blue.OwnerPuppet!.KillCount++;
        red.OwnerPuppet!.DeadCount++;
        _team.OnPlayerDeathBooked(red);
        // This death has no matching kill. Counted by deaths it would give red a point and make
        // the board 1 to 1.
        blue.OwnerPuppet.DeadCount++;
        _team.OnPlayerDeathBooked(blue);

        Assert.Equal((0, 1), (_team.m_killScoreRed, _team.m_killScoreBlue));
        Assert.Equal((0, 1), (scores[^1].redTeamStore, scores[^1].blueTeamStore));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LethalHit_ScoresAsItsDeathIsBooked_AndTheDeadAKnockOutLaterScoresNothingMore(bool copyKeptAPoint)
    {
        var victim = Spawn(21);
        victim._hpUpSpeed = 0f;
        // The test does not call the hook itself here, so the damage and state code has to find
        // this manager through the static instance.
        GameManagerBase._BaseInstance = _team;
        var scores = BusRecorder.Record<SetInGameTeamScoreMsg>();

        // A copy whose replayed hit left it a point of HP books the death, and scores it, on the owner's Dead.
        victim.SetDamage(1, copyKeptAPoint ? victim.Hp - 1 : victim.Hp, 0);
        // With one point of HP left nothing is booked yet; with damage equal to the whole HP red
        // has its point already.
        Assert.Equal(copyKeptAPoint ? (0, 0) : (1, 0), (_team.m_killScoreRed, _team.m_killScoreBlue));

        // Books the death in the case that kept a point, and must add nothing in the case already
        // booked.
        victim.SetCharacterState(CharacterStateEnum.Dead);

        Assert.Equal((1, 0), (_team.m_killScoreRed, _team.m_killScoreBlue));
        Assert.Equal(1, victim.OwnerPuppet!.DeadCount);
        Assert.Single(scores);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LocalPlayerKnockedOut_WatchesItsKiller_WithoutOneTheCameraStays(bool hasKiller, bool followsKiller)
    {
        var local = Spawn(11, local: true);
        var killer = Spawn(21);
        var before = new SceneObject("Elsewhere").Transform;
        // Parks the camera on a neutral target, so that staying put and following the killer can
        // be told apart.
        _camera.ChangeStateToFollowTarget(before);
        local.KillerPuppet = hasKiller ? killer.OwnerPuppet : null;

        _team.OnPlayerDead(local);

        Assert.Same(followsKiller ? killer.ModelTr : before, _camera.targetT);
    }

    [Fact]
    public void OthersDeath_LeavesTheCameraWhereItWas()
    {
        Spawn(11, local: true);
        var other = Spawn(12);
        var killer = Spawn(21);
        var before = new SceneObject("Elsewhere").Transform;
        _camera.ChangeStateToFollowTarget(before);
        // The killer is set on purpose: the camera then stays only because the dead player is not
        // the local one.
        other.KillerPuppet = killer.OwnerPuppet;

        _team.OnPlayerDead(other);

        Assert.Same(before, _camera.targetT);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Revival_OfTheLocalPlayer_BringsTheCameraAndControlsBack_OfAnotherNothing(bool local)
    {
        var revived = Spawn(11, local);
        var spectated = new SceneObject("Spectated").Transform;
        _camera.ChangeStateToFollowTarget(spectated);
        var buttons = BusRecorder.Record<VisibleInGameControlBtnMsg>();
        var sticks = BusRecorder.Record<VisibleInGameJoyStickMsg>();

        _team.OnPlayerRevived(revived);

        Assert.Same(local ? revived.ModelTr : spectated, _camera.targetT);
        // For another player both lists must be empty; for the local one exactly one message of
        // each kind is allowed.
        Assert.Equal(local ? [(ControlUIType.All, true)] : [], buttons.Select(static b => (b.type, b.visible)));
        Assert.Equal(local ? [true] : [], sticks.Select(static s => s.visible));
    }
}
