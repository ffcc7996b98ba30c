/*
 * Checks what the lobby shows around a match: the character model on its stand, a party member's
 * model in the owner's slot, the invite text and the spoken tutorial intro. The model and intro
 * tests build their own small scene from SceneObjects and call the component directly. The member
 * and invite tests go through a real party room, which the game creates by message and must have
 * entered before anything is read. Changes that travel over the network or play out in time are
 * given simulated time by Run or RunUntil before they are checked.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Realtime;
using Pebblerush.Testing;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Match;

[Collection(EngineCollection.Name)]
public sealed class LobbyStageTests : RoomManagerTest
{
    [Fact]
    public void LobbyModel_ShowsTheCharacterOnTheCharacterLayerWithItsShadow_AndClears()
    {
        // Gives the layer name a known number, so that the lookup by name can be checked as 9
        // below.
        Layers.SetName(9, CharacterFactory.CharacterObjectLayerName);
        var place = new SceneObject("Place");
        var shadow = new SceneObject("Shadow");
        // Starts hidden, so that finding it active later proves the model switched it on.
        shadow.SetActive(false);
        var model = place.AddComponent<LobbyCharacterModel>();
        model.Shadow_GO = shadow;

        model.InstantiateCharacter(CharacterType.Diro, new CharacterEquipInfo { CharType = CharacterType.Diro });
        var shown = model.CharGameObj!;

        Assert.Same(place.Transform, shown.Transform.Parent);
        Assert.Equal(9, shown.Layer);
        Assert.True(shadow.ActiveSelf);

        model.InstantiateCharacter(CharacterType.Ruv, new CharacterEquipInfo { CharType = CharacterType.Ruv });
        // Lets a frame pass before checking that the first character is gone; the place must then
        // hold one child, not both characters.
        Step();
        Assert.False(shown.IsAlive());
        Assert.Equal(1, place.Transform.ChildCount);

        model.Clear();
        Assert.Null(model.CharGameObj);
        Assert.False(shadow.ActiveSelf);
    }

    [Fact]
    public void MembersNewEquipment_RebuildsItsCharacterInTheOwnersSlot()
    {
        Press<OnClick_CreateRoomMsg>();
        RunUntil(() => Game.InRoom);
        var member = Peer("member");
        member.Client.JoinRoom(Game.CurrentRoom!.Name);
        RunUntil(() => Game.PlayerList.Length == 2);
        Run(100);
        var slot = RoomManager.FriendUIInfo_List[0].LobbyCharModel!;
        // The member has published no equipment yet, so its slot has no character to show.
        Assert.Null(slot.CharGameObj);

        member.Client.LocalPlayer.SetCharacterEquipInfo(new CharacterEquipInfo { CharType = CharacterType.Indian });
        Run(300);

        Assert.NotNull(slot.CharGameObj);
        // Only the start of the name is compared, which leaves room for a suffix after the biped's
        // name.
        Assert.StartsWith(DataManagerRow(CharacterType.Indian), slot.CharGameObj!.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void InviteText_NamesThePlayerTheModeAndTheRoom()
    {
        Press<OnClick_CreateRoomMsg>();
        RunUntil(() => Game.InRoom);

        RoomManager.OnClick_Invite();

        Assert.Equal("nick-game님이 팀 배틀에 초대합니다! 방 번호: " + Game.CurrentRoom!.Name, RoomManager.InviteText);
    }

    [Fact]
    public void TutorialIntro_SpeaksItsLines_FadesAndEnds_WithoutAGuideThatNeverArrived()
    {
        var lines = new List<string>();
        var start = Time.GameTime;
        // Gives the whole seconds since the start, rounded to the nearest: a line spoken at 7.6 s
        // is stamped "8". Small shifts of a frame therefore do not change the expected list.
        string Stamp() => MathF.Round(Time.GameTime - start).ToString(System.Globalization.CultureInfo.InvariantCulture);
        MessageBus.AddListener<ShowNpcMessageMsg>(msg => lines.Add(Stamp() + " npc " + msg.IsLobby + " " + msg.lifeTime + " " + msg.talkMessage));
        MessageBus.AddListener<ShowPlayerMessageMsg>(msg => lines.Add(Stamp() + " player " + msg.lifeTime + " " + msg.talkMessage));
        MessageBus.AddListener<EndTutorialStepMsg>(_ => lines.Add(Stamp() + " end"));
        var stage = new SceneObject("Tutorial_Lobby");
        var npcPlace = new SceneObject("NpcPlace");
        npcPlace.Transform.SetParent(stage.Transform);
        var playerPlace = new SceneObject("PlayerPlace");
        playerPlace.Transform.SetParent(stage.Transform);
        var intro = stage.AddComponent<Tutorial_Lobby>();
        intro.m_tutorialNPC_Root = npcPlace.Transform;
        intro.m_playerChar_Root = playerPlace.Transform;
        // The first spoken line addresses the player by this name.
        RealtimeNetwork.NickName = "Pebble";

        intro.Init();
        // Sixteen seconds reach past the last expected entry, the end at 14 s, so a line spoken
        // too late or twice would show up too.
        Run(16_000);

        Assert.Equal(
        [
            "1 npc True 4 Pebble! 기다리고 있었네. 난 헌터 사무소의 교관이네.",
            "5 npc True 4 자네와 같은 초인들의 교육을 담당하고 있지.",
            "8 npc True 1.5 어서 날 따라오게나.",
            "10 player 1.2 네!",
            "14 end",
        ], lines);
        // The guide is still missing at the end, yet its lines were sent and the intro finished,
        // so the script must not wait for the model.
        Assert.Null(intro.TutorialNpc);
        Assert.NotNull(intro.PlayerChar);
        Assert.Same(playerPlace.Transform, intro.PlayerChar!.Transform.Parent);
        // The test puts no light on the stage; the intro adds it as a child named "Light", and
        // 0.45 is where the fade leaves it.
        var light = stage.Transform.Find("Light")!.SceneObject.GetComponent<Light>()!;
        Assert.Equal(0.45f, light.Intensity);
    }

    private static string DataManagerRow(CharacterType type) => Com.Quillhaven.Pebblerush.Managers.DataManager.Instance.GetCharacterData(type).BipedName;
}
