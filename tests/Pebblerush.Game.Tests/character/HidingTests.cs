/*
 * Checks the count of hide areas a character stands in and what follows from it: renderers, the
 * status widget and hide messages. The constructor creates the manager and records the messages in
 * lists, which the tests compare in order. Entering and leaving areas is called directly, without
 * any area in the scene. A last test covers the feed line for a goal.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character;

[Collection(EngineCollection.Name)]
public sealed class HidingTests : CharacterTest
{
    private readonly TestGameManager _manager;
    private readonly List<(int Id, bool Hide)> _hides = [];
    private readonly List<int> _widgetsOff = [];
    private readonly List<int> _widgetsOn = [];

    public HidingTests()
    {
        _manager = Manager(OfflineClient());
        MessageBus.AddListener<SetUserStatusHideMsg>(msg => _hides.Add((msg.id, msg.hide)));
        MessageBus.AddListener<DeactiveUserStatusMsg>(msg => _widgetsOff.Add(msg.id));
        MessageBus.AddListener<ActiveUserStatusMsg>(msg => _widgetsOn.Add(msg.id));
    }

    private PlayerManager Spawn(int id, bool isLocal) =>
        _manager.CreateCharacter(Puppet(id, isLocal ? 1 : 0, CharacterType.Diro, isLocal), new Vector3(id, 0f, 0f), Quaternion.Identity)!;

    private static bool AnyPartRendererOn(PlayerManager character) =>
        character.CharacterModel!.BipedInfo!.GetCharacterParts_Renderer().Any(static renderer => renderer.Enabled);

    /// <summary>
    /// Setting true twice counts as one area, and the real area makes two; the repeated set sends
    /// no message. Setting false drops the whole count at once, and a single new area then hides
    /// again.
    /// </summary>
    [Fact]
    public void IsHidingSet_GoesThroughTheCount_AndClearedLetsGoOfEveryArea()
    {
        var character = Spawn(21, isLocal: false);

        character.IsHiding = true;
        character.IsHiding = true;
        character.EnterHIdeArea();

        Assert.Equal(2, character.HideCount);
        Assert.False(AnyPartRendererOn(character));

        character.IsHiding = false;

        Assert.False(character.IsHiding);
        Assert.Equal(0, character.HideCount);
        Assert.True(AnyPartRendererOn(character));
        Assert.Equal([(21, true), (21, true), (21, false)], _hides);
        character.EnterHIdeArea();
        Assert.True(character.IsHiding);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoOverlappingAreas_HideUntilTheLastIsLeft(bool isLocal)
    {
        var character = Spawn(21, isLocal);
        // Spawning may already have sent widget messages, so the lists are emptied to hold just
        // what hiding causes.
        _widgetsOff.Clear();
        _widgetsOn.Clear();

        character.EnterHIdeArea();
        character.EnterHIdeArea();
        character.ExitHideArea();

        Assert.True(character.IsHiding);
        Assert.False(AnyPartRendererOn(character));
        // Another player's widget goes off once, not once per area. The local player keeps theirs,
        // and while hidden only theirs can be switched on.
        Assert.Equal(isLocal ? [] : [21], _widgetsOff);
        character.SetActiveUI(true);
        Assert.Equal(isLocal ? [21] : [], _widgetsOn);

        character.ExitHideArea();
        // One exit more than entries: the count stops at 0 and no further message goes out. The
        // first exit sent none either, as one area was left.
        character.ExitHideArea();

        Assert.False(character.IsHiding);
        Assert.Equal(0, character.HideCount);
        Assert.True(AnyPartRendererOn(character));
        Assert.Equal([(21, true), (21, true), (21, false)], _hides);
        Assert.Contains(21, _widgetsOn);
    }

    /// <summary>
    /// A goal reuses the kill message with the scorer as both killer and victim; a DieTeam of none
    /// sets it apart from a kill.
    /// </summary>
    [Fact]
    public void Goal_PutsTheScorerOnBothSidesOfTheKillFeed()
    {
        var character = Spawn(21, isLocal: true);
        ShowKillUserMsg? line = null;
        MessageBus.AddListener<ShowKillUserMsg>(msg => line = msg);

        character.OnGoal();

        Assert.NotNull(line);
        Assert.Equal((21, 21, TeamType.blue, TeamType.none), (line.killid, line.dieid, line.KillTeam, line.DieTeam));
        Assert.Equal((CharacterType.Diro, "p21", "p21"), (line.DieCharacter, line.killname, line.diename));
    }
}
