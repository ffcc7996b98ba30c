using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Arena.Props;
using Pebblerush.Platform.Joystick;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime.Server.Transport;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Character;

/// <summary>
/// Three clients of one room, each player with the character and equipment it put in its player properties, the
/// roster built on every client from the room: every client shows the same parts; one player hides in two
/// overlapping areas; two race for a free ball, and the winner carries, dribbles and kicks it. Every client ends
/// with the same facts.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CharacterInteractionScenarioTests : CharacterTest
{
    // The roster's ids without a mode: 10, 20 and 30 by seat, so every player is of its own team.
    private const int Left = 10;
    private const int Right = 20;
    private const int Hider = 30;
    private const int BallViewId = 90;

    private static readonly int[] s_ids = [Left, Right, Hider];

    private static readonly CharacterEquipInfo[] s_equipment =
    [
        new() { CharType = CharacterType.Doctor, HeadSkinNum = 1, BodySkinNum = 1, WeaponNum = 1 },
        new() { CharType = CharacterType.Wingstar, HeadSkinNum = 1, BodySkinNum = 0, WeaponNum = 1 },
        new() { CharType = CharacterType.Choi, HeadSkinNum = 0, BodySkinNum = 1, WeaponNum = 0 },
    ];

    private readonly VirtualJoystick _moveStick;
    private readonly VirtualJoystick _skillStick;

    public CharacterInteractionScenarioTests()
    {
        // Every client's sticks are the same sticks here, so only the character given input follows them.
        _moveStick = Stick(InputSource.MoveStickName);
        _skillStick = Stick(InputSource.SkillStickName);
        var options = GameOptionManager.Instance;
        options.SkillSensitivity = 0.8f;
        options.SkillAutoTargeting = false;

        // The stored options' defaults: automatic aim within 10 m and 140 degrees.
        options.SkillAutoLength = 10f;
        options.SkillAutoAngle = 140f;
        Layers.SetName(Pebblerush.Content.Arena.LayerContent.Floor, "Floor");
        var floor = new SceneObject("Floor") { Layer = Pebblerush.Content.Arena.LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
    }

    // Left and Right stand either side of where the ball appears, facing north; the hider is ahead of Left.
    private static Vector3 StartOf(int id) => id switch
    {
        Left => new Vector3(-0.7f, 0f, 0f),
        Right => new Vector3(0.7f, 0f, 0f),
        _ => new Vector3(-3f, 0f, 2f),
    };

    [Fact]
    public void ChosenEquipment_IsBuiltAlikeOnEveryClient()
    {
        var match = Start(slowClient: 2);

        foreach (var (_, characters) in match.Copies)
        {
            for (var i = 0; i < s_ids.Length; i++)
            {
                var equip = s_equipment[i];
                var name = equip.CharType.ToString();
                var character = characters[s_ids[i]];
                var biped = character.CharacterModel!.BipedInfo!;
                Assert.Equal(equip.CharType, character.OwnerPuppet!.CharacterType);
                Assert.Equal([name + "Head_" + equip.HeadSkinNum], Parts(biped, SkinKindEnum.Head));
                Assert.Equal([name + "Body_" + equip.BodySkinNum], Parts(biped, SkinKindEnum.Body));
                Assert.Equal(equip.WeaponNum == 1 ? [name + "Weapon_1", name + "Weapon_1_B"] : [name + "Weapon_0"], Parts(biped, SkinKindEnum.Weapon));
            }
        }
    }

    [Fact]
    public void HiderInTwoOverlappingAreas_StaysHiddenEverywhereUntilItLeavesTheSecond()
    {
        var match = Start(slowClient: 2);
        var widgetsOff = new List<int>();
        var widgetsOn = new List<int>();
        MessageBus.AddListener<DeactiveUserStatusMsg>(msg => widgetsOff.Add(msg.id));
        MessageBus.AddListener<ActiveUserStatusMsg>(msg => widgetsOn.Add(msg.id));
        Assert.All(Enumerable.Range(0, 3), client => Assert.NotEqual(Vector3.Zero, LeftsAim(match, client)));

        // Every client's areas report both entries and the first leave; only where the hider is remote does its widget go.
        var widgetGone = new bool[3];
        for (var client = 0; client < 3; client++)
        {
            widgetsOff.Clear();
            var hider = match.Copies[client].Characters[Hider];
            hider.EnterHIdeArea();
            hider.EnterHIdeArea();
            hider.ExitHideArea();
            widgetGone[client] = widgetsOff.Contains(Hider);
        }

        match.Run(500);
        Assert.Equal([true, true, false], widgetGone);
        for (var client = 0; client < 3; client++)
        {
            var hider = match.Copies[client].Characters[Hider];
            Assert.True(hider.IsHiding);
            Assert.DoesNotContain(hider.CharacterModel!.BipedInfo!.GetCharacterParts_Renderer(), static renderer => renderer.Enabled);
            Assert.Equal(Vector3.Zero, LeftsAim(match, client));
            widgetsOn.Clear();
            hider.SetActiveUI(true);
            Assert.Equal(hider.IsLocal ? [Hider] : [], widgetsOn);
        }

        var widgetBack = new bool[3];
        for (var client = 0; client < 3; client++)
        {
            widgetsOn.Clear();
            match.Copies[client].Characters[Hider].ExitHideArea();
            widgetBack[client] = widgetsOn.Contains(Hider);
        }

        match.Run(500);
        Assert.Equal([true, true, false], widgetBack);
        for (var client = 0; client < 3; client++)
        {
            var hider = match.Copies[client].Characters[Hider];
            Assert.False(hider.IsHiding);
            Assert.All(hider.CharacterModel!.BipedInfo!.GetCharacterParts_Renderer(), static renderer => Assert.True(renderer.Enabled));
            Assert.NotEqual(Vector3.Zero, LeftsAim(match, client));
        }
    }

    [Theory]
    [InlineData(1, Left, Right)]
    [InlineData(0, Right, Left)]
    public void TwoTouchTheFreeBallInOneStep_TheFirstRequestDeliveredWinsEverywhere(int slowClient, int winner, int loser)
    {
        var match = Start(slowClient);
        var balls = Balls(match);

        // Both owners' characters touch their client's ball in one physics step and each asks for it.
        match.RunUntil(() => match.Owner(Left).Local_IsAlreadyRequestGetOwnership || match.Owner(Right).Local_IsAlreadyRequestGetOwnership, 500);
        Assert.True(match.Owner(Left).Local_IsAlreadyRequestGetOwnership);
        Assert.True(match.Owner(Right).Local_IsAlreadyRequestGetOwnership);

        match.Run(800);
        for (var client = 0; client < 3; client++)
        {
            var characters = match.Copies[client].Characters;
            Assert.Equal(winner, balls[client].Ownership.OwnerPuppet!.InGameID);
            Assert.Same(balls[client], characters[winner].TargetProp);
            Assert.Equal(CharacterStateEnum.GrabFor, characters[winner].CharStateEnum);
            Assert.Null(characters[loser].TargetProp);
            Assert.Equal(CharacterStateEnum.None, characters[loser].CharStateEnum);
        }

        Assert.False(match.Owner(loser).Local_IsAlreadyRequestGetOwnership);
        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    [Fact]
    public void Winner_CarriesDribblesAndKicksWithNoneOneAndTwoGaugesAndInTheAir_AlikeEverywhere()
    {
        var match = Start(slowClient: 1);
        var balls = Balls(match);
        match.Run(800);
        var winners = match.Copies.Select(static copy => copy.Characters[Left]).ToList();
        var grabs = winners.Select(GrabOf).ToList();
        for (var client = 0; client < 3; client++)
        {
            Assert.Equal(GrabForState.StateEnum.GrabMove, grabs[client].State);
            Assert.InRange(Vector3.Distance(grabs[client].GrabPoint_Tr!.Position, balls[client].Transform.Position), 0f, 0.01f);
        }

        // Run north carrying the ball: it dribbles on every client and stays at the grab point.
        var owner = match.Owner(Left);
        owner.CanInput = true;
        var dribbling = new bool[3];
        _moveStick.Press(new Vector2(0f, 1f));
        match.Run(800, () =>
        {
            for (var client = 0; client < 3; client++)
            {
                dribbling[client] |= balls[client].IsDribble;
            }
        });
        _moveStick.Release();
        match.Run(300);
        Assert.All(dribbling, Assert.True);
        Assert.True(owner.Transform.Position.Z > 1.5f, "ran to " + owner.Transform.Position);
        for (var client = 0; client < 3; client++)
        {
            Assert.InRange(Vector3.Distance(grabs[client].GrabPoint_Tr!.Position, balls[client].Transform.Position), 0f, 0.05f);
        }

        var kicks = Enumerable.Range(0, 3).Select(static _ => new List<GrabForState.StateEnum>()).ToList();
        var flights = Enumerable.Range(0, 3).Select(static _ => new List<Vector3>()).ToList();
        var previous = new GrabForState.StateEnum[3];
        var thrown = new (long At, Vector3 From)?[3];
        void Watch()
        {
            for (var client = 0; client < 3; client++)
            {
                var state = grabs[client].State;
                if (state >= GrabForState.StateEnum.Throw_0 && state != previous[client])
                {
                    kicks[client].Add(state);
                }

                previous[client] = state;
                // The flight over 0.6 s from where the ball was kicked: the owner simulates it, the others follow its stream.
                if (flights[client].Count < kicks[client].Count && grabs[client].Target is null && balls[client].IsThrown)
                {
                    thrown[client] ??= (match.World.Now, balls[client].Transform.Position);
                    if (match.World.Now - thrown[client]!.Value.At >= 600)
                    {
                        flights[client].Add(balls[client].Transform.Position - thrown[client]!.Value.From);
                        thrown[client] = null;
                    }
                }
            }
        }

        (int Gauges, bool InTheAir)[] releases = [(0, false), (1, false), (2, false), (0, true)];
        foreach (var (gauges, inTheAir) in releases)
        {
            if (kicks[0].Count > 0)
            {
                // The kicked ball is put back at the winner's feet on every client, where the winner takes it again.
                for (var client = 0; client < 3; client++)
                {
                    var at = winners[client].Transform.Position + (winners[client].Transform.Forward * 0.6f) + new Vector3(0f, 0.8f, 0f);
                    balls[client].SetPosAndRot(at, Quaternion.Identity);
                }

                match.RunUntil(() => grabs.TrueForAll(static grab => grab.State == GrabForState.StateEnum.GrabMove), 3000);
            }

            _skillStick.Press(new Vector2(0f, 1f));
            if (inTheAir)
            {
                match.Run(100, Watch);
                MessageBus.Send(new OnJumpBtnClickMsg());
                match.Run(200, Watch);
            }
            else
            {
                match.Run(300 + (1000 * gauges), Watch);
            }

            _skillStick.Release();
            match.Run(1500, Watch);
            for (var client = 0; client < 3; client++)
            {
                Assert.Equal(CharacterStateEnum.None, winners[client].CharStateEnum);
                Assert.Null(balls[client].Ownership.OwnerPuppet);
            }
        }

        GrabForState.StateEnum[] expected = [GrabForState.StateEnum.Throw_0, GrabForState.StateEnum.Throw_1, GrabForState.StateEnum.Throw_2, GrabForState.StateEnum.Throw_Air];
        Assert.All(kicks, seen => Assert.Equal(expected, seen));
        for (var kick = 0; kick < expected.Length; kick++)
        {
            var ofKick = flights.Select(p => p[kick]).ToList();
            var reference = Vector3.Normalize(ofKick[0]);
            Assert.True(ofKick.TrueForAll(flight => flight.Length() > 1f && Vector3.Dot(reference, Vector3.Normalize(flight)) > 0.98f), "kick " + expected[kick] + ": " + string.Join(" ", ofKick));
        }

        Assert.All(match.Clients, client => Assert.Equal(0, client.Refusals.Total));
    }

    // Every player puts its equipment in its player properties; every client builds the roster from the room it sees.
    private static CharacterMatch Start(int slowClient)
    {
        var match = new CharacterMatch(3, new LinkConditions(LatencyMs: 30, JitterMs: 0, LossRate: 0), seed: 5, linkOf: i => i == slowClient ? new LinkConditions(LatencyMs: 90, JitterMs: 0, LossRate: 0) : null);
        for (var i = 0; i < 3; i++)
        {
            match.Clients[i].LocalPlayer.SetCharacterEquipInfo(s_equipment[i]);
        }

        match.World.RunUntil(() => Array.TrueForAll(match.Clients, client => Array.TrueForAll(client.PlayerList, player => player.GetCharacterEquipInfo() is not null)));
        var rosters = match.Clients.Select(client =>
        {
            PUNMyRoomManager.BuildRoster(client.CurrentRoom!, [.. client.PlayerList.OrderBy(static player => player.ActorNumber)], client.LocalPlayer.ActorNumber);
            return (IReadOnlyList<PlayerInfo>)[.. GameManagerBase.PuppetList.Where(static puppet => !puppet.IsAI)];
        }).ToArray();
        match.Spawn(rosters, static puppet => StartOf(puppet.InGameID));

        // What the mode manager's start does: every client's characters are the targets of its aim.
        foreach (var (manager, characters) in match.Copies)
        {
            manager.PlayerTargetManager = manager.SceneObject.AddComponent<TargetManager>();
            foreach (var character in characters.Values)
            {
                manager.PlayerTargetManager.AddPlayerTarget(character);
            }
        }

        match.Run(500);
        return match;
    }

    // A free test ball on each client, in the same step, where Left and Right both touch it.
    private static List<SceneProp> Balls(CharacterMatch match) =>
        [.. Enumerable.Range(0, 3).Select(client => PropRig.Prop(BallViewId, new Vector3(0f, 0.8f, 0f), (obj, _) =>
        {
            obj.GetComponent<Pebblerush.Realtime.NetworkView>()!.Client = match.Clients[client];
            obj.Layer = CharacterMatch.LayerOf(client);
            obj.GetComponent<SphereCollider>()!.IsTrigger = true;
        }))];

    // Left's automatic aim on that client; it looks for the hider ahead of it (the other player stands square to its side).
    private static Vector3 LeftsAim(CharacterMatch match, int client)
    {
        GameManagerBase._BaseInstance = match.Copies[client].Manager;
        return match.Copies[client].Characters[Left].GetAutoTargetDir();
    }

    private static GrabForState GrabOf(PlayerManager character) => character.SceneObject.GetComponentInChildren<GrabForState>(includeInactive: true)!;

    private static string[] Parts(CharacterBipedInfo biped, SkinKindEnum kind) => [.. biped.GetCharacterParts(kind)!.Select(static part => part.Name)];
}
