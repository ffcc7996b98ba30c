using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Content.Arena.Maps;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Character.Ai;

/// <summary>
/// The bots' own match: on Map_3, two idle players and four bots in two teams, all with their content's skills,
/// accepting input and reviving, on two clients; the master's brains decide for the bots and every client replays
/// what they decided.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BotMatchTests : CharacterTest
{
    private const int MatchMilliseconds = 20_000;
    private static readonly int[] Bots = [11, 12, 21, 22];

    public BotMatchTests()
        : base(withSkills: true)
    {
    }

    [Fact]
    public void FourBotsOnMap3_WalkTheGrid_ReleaseRealSkills_KnockEachOtherOutAndRevive_AlikeOnBothClients()
    {
        using var log = new LogCapture();
        LayerContent.Settings().Apply();
        var match = new CharacterMatch(2, new LinkConditions(LatencyMs: 30, JitterMs: 10, LossRate: 0), seed: 11);
        var map = Map3(match.Clients[0]);
        match.Run(CharacterMatch.FrameMilliseconds);
        Vector3 A(int i) => map.SpawnATrs[i].Position;
        Vector3 B(int i) => map.SpawnBTrs[i].Position;
        match.Spawn(
            (10, 1, CharacterType.Ruv, A(0)), (11, 0, CharacterType.Diro, A(1)), (12, 0, CharacterType.Indian, A(2)),
            (20, 2, CharacterType.Vova, B(0)), (21, 0, CharacterType.Topo, B(1)), (22, 0, CharacterType.Ruv, B(2)));
        foreach (var (manager, characters) in match.Copies)
        {
            manager.PlayerTargetManager!.SetStaticTarget([.. map.StaticLookAtObject]);
            foreach (var character in characters.Values)
            {
                character.CanInput = true;
                character.CanRevive = true;
            }
        }

        var walked = Bots.ToDictionary(static id => id, static _ => 0f);
        var last = Bots.ToDictionary(static id => id, id => match.Owner(id).Transform.Position);
        match.Run(MatchMilliseconds, () =>
        {
            foreach (var id in Bots)
            {
                var at = match.Owner(id).Transform.Position;
                walked[id] += Vector3.Distance(last[id], at);
                last[id] = at;
            }
        });

        // The whistle: nobody acts any more, and what is on its way arrives.
        foreach (var (_, characters) in match.Copies)
        {
            foreach (var character in characters.Values)
            {
                character.CanInput = false;
            }
        }

        match.Run(2000);

        var hooks = match.Copies[0].Manager.Hooks;
        var summary = string.Join(", ", Bots.Select(id => id + ": " + walked[id].ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m, "
            + hooks.Count(h => h.StartsWith(id + " Skill_", StringComparison.Ordinal)) + " skills, " + Puppet(match, 0, id).AttackAmount + " damage"));
        Assert.All(Bots, id => Assert.True(walked[id] > 5f, summary));
        Assert.True(Bots.Count(id => hooks.Contains(id + " Skill_0") || hooks.Contains(id + " Skill_1") || hooks.Contains(id + " Skill_2")) >= 3, summary);
        Assert.True(Bots.Sum(id => Puppet(match, 0, id).AttackAmount) > 0, summary);
        summary += "; hp " + string.Join(" ", match.Copies[0].Characters.Values.Select(static c => c.PuppetId + "=" + c.Hp + "/" + c.HpRuv + " taken " + c.OwnerPuppet!.DamagedAmount));
        Assert.True(match.Copies[0].Characters.Values.Sum(static c => c.OwnerPuppet!.DeadCount) > 0, summary);

        // The death and revival hooks go to the one current mode manager, whichever client's copy they happen to.
        var lives = match.Copies.SelectMany(static copy => copy.Manager.Hooks).ToList();
        Assert.True(lives.Exists(static h => h.StartsWith("revived ", StringComparison.Ordinal)), summary);

        // Both clients end with the same standings: deaths, kills, damage and hit points of everyone, and the team kills.
        foreach (var id in match.Copies[0].Characters.Keys)
        {
            var (master, other) = (Puppet(match, 0, id), Puppet(match, 1, id));
            Assert.Equal((master.DeadCount, master.KillCount, master.AttackAmount, master.DamagedAmount), (other.DeadCount, other.KillCount, other.AttackAmount, other.DamagedAmount));
            Assert.Equal(match.Copies[0].Characters[id].Hp, match.Copies[1].Characters[id].Hp);
        }

        Assert.Equal(TeamKills(match, 0), TeamKills(match, 1));
        // The clients share one physics world here: a hit box that a skill moves off its client's layer can touch the
        // other client's copy of a character, and that confirmation, from a client that does not own the victim, is
        // refused. Nothing else may be.
        Assert.True(match.Clients.All(static client => client.Refusals.Total == client.Refusals.CountOf("OnHPAffect", ViewAuthority.NonOwner)), string.Join("\n", log.Of(LogType.Warning)));
        log.AssertNoErrors();
    }

    private static PlayerInfo Puppet(CharacterMatch match, int client, int id) => match.Copies[client].Characters[id].OwnerPuppet!;

    private static (int Red, int Blue) TeamKills(CharacterMatch match, int client) =>
        (match.Copies[client].Characters.Values.Where(static c => c.PuppetId / 10 == 1).Sum(static c => c.OwnerPuppet!.KillCount),
         match.Copies[client].Characters.Values.Where(static c => c.PuppetId / 10 == 2).Sum(static c => c.OwnerPuppet!.KillCount));

    // The map as the content builds it, its scene views the master's: the other client plays on the same ground
    // without the map's networked props, which this match leaves idle. Its item spots and crates are taken out:
    // their calls would reach a client that has no map.
    private static MapMain Map3(RealtimeClient master)
    {
        var template = Template.FromObject(Map3Content.Build().Root.Object);
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var map = template.Instantiate(Vector3.Zero, Quaternion.Identity, holder.Transform)!;
        foreach (var pickUp in map.GetComponentsInChildren<ItemSpawner>(includeInactive: true).Select(static spot => spot.SceneObject)
            .Concat(map.GetComponentsInChildren<SceneProp>(includeInactive: true).Select(static crate => crate.SceneObject)).ToList())
        {
            EngineObject.DestroyImmediate(pickUp);
        }

        foreach (var view in map.GetComponentsInChildren<NetworkView>(includeInactive: true))
        {
            view.Client = master;
        }

        map.Transform.SetParent(null);
        EngineObject.Destroy(holder);
        return map.GetComponent<MapMain>()!;
    }
}
