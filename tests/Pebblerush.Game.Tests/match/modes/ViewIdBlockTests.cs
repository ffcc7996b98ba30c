/*
 * Checks which numbers and which owner the network views get when the roster's master is another
 * peer than the game. View ids start at the roster master's actor number times 1000 plus 1 and run
 * on from character to character. Ownership of a bot follows the master present at the spawn, so
 * the two can differ once the roster master has left.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Game.Tests.Character;
using Pebblerush.Testing;
using Pebblerush.Testing.Realtime;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class ViewIdBlockTests : CharacterTest
{
    [Fact]
    public void MasterLeavingBetweenTheCloseAndTheSpawn_KeepsItsViewIdBlock_AndTheBotGoesToTheNewMaster()
    {
        using var match = new InProcessMatch(peers: 1, gameJoinsFirst: false);
        var departed = match.Peers[0].ActorNumber;
        // Noted while the peer is still in the room; the id block comes from this value even after
        // the peer leaves.
        GameManagerBase.RosterMasterActorNr = departed;
        match.Peers[0].Client.LeaveRoom(false);
        // Leaving takes effect over several updates, so the spawn waits until the game itself is
        // master.
        match.RunUntil(() => match.Game.IsMasterClient);

        var manager = Manager(match.Game);
        var player = Puppet(20, match.Game.LocalPlayer.ActorNumber, CharacterType.Ruv, isLocal: true);
        var bot = Puppet(10, 0, CharacterType.Ruv);
        // The player is created before the bot, and the order decides the ids: the bot's first id
        // is the player's last plus one.
        manager.CreateCharacter(player, Vector3.Zero, Quaternion.Identity);
        manager.CreateCharacter(bot, new Vector3(3f, 0f, 0f), Quaternion.Identity);

        // For a departed actor 1 the first id would be 1001, although that actor owns neither
        // character.
        Assert.Equal((departed * 1000) + 1, player.NetworkViews[0].ViewId);
        Assert.Equal(player.NetworkViews[^1].ViewId + 1, bot.NetworkViews[0].ViewId);
        Assert.All(bot.NetworkViews, view => Assert.True(view.IsMine));
    }

    [Fact]
    public void RosterMasterStillInTheRoom_OwnsTheBots()
    {
        using var match = new InProcessMatch(peers: 1, gameJoinsFirst: false);
        var master = match.Peers[0].ActorNumber;
        GameManagerBase.RosterMasterActorNr = master;

        var manager = Manager(match.Game);
        var bot = Puppet(10, 0, CharacterType.Ruv);
        manager.CreateCharacter(bot, Vector3.Zero, Quaternion.Identity);

        // No player is created here, so the bot itself takes the first id of the block.
        Assert.Equal((master * 1000) + 1, bot.NetworkViews[0].ViewId);
        Assert.All(bot.NetworkViews, view => Assert.Equal(master, view.OwnerActorNumber));
    }
}
