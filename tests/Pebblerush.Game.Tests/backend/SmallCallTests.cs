/*
 * Runs the backend's smaller requests from message to answer: content addresses, server time,
 * icon, friends, pets, equipment and stat levels. A test signs in, sends a request with Ask and
 * checks the response; where the wire format matters, it also reads the call that was sent.
 * Signing in again changes the current account, which the friend tests use to act for several
 * players. Gold and points carry over between the calls of a test, so the order of its steps
 * matters.
 */
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Pebblerush.Testing.Backend;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using Tinderwick.Backend.PUN;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class SmallCallTests : BackendClientTest
{
    [Fact]
    public void ContentDownloadUrl_NamesThePublishedFileOrAnswersTheError()
    {
        using var content = new TempFolder();
        // Created before SignIn so that the client talks to this world, whose server has a content
        // folder. It is declared after the folder and so is disposed first, as using variables are
        // released in reverse order.
        using var world = new BackendWorld(contentRoot: content.Path);
        SignIn();
        world.Server.PublishContent("1.0.0/1.0.0.txt", [1, 2, 3]);

        var found = Ask<GetContentDownloadUrlResponseMsg>(new GetContentDownloadUrlRequestMsg { Key = "1.0.0/1.0.0.txt", ThruCDN = false });
        var missing = Ask<GetContentDownloadUrlResponseMsg>(new GetContentDownloadUrlRequestMsg { Key = "nothing.txt" });

        Assert.True(found.IsSuccess);
        Assert.EndsWith("1.0.0.txt", found.URL);
        var sent = world.SentOf(Operations.GetContentDownloadUrl).Select(call => WireJson.Read<ContentDownloadUrlRequest>(call.Body)!).ToList();
        // The second request leaves ThruCDN unset and is sent as true, so the default is to go
        // through the CDN.
        Assert.Equal([false, true], sent.Select(body => body.ThroughCdn));
        Assert.False(missing.IsSuccess);
        Assert.Equal(string.Empty, missing.URL);
    }

    [Fact]
    public void SecondContentRequestWhilePending_IsDropped()
    {
        using var content = new TempFolder();
        using var world = new BackendWorld(contentRoot: content.Path);
        SignIn();
        // Of the two keys requested below, a.txt alone is published. The single response ending in
        // a.txt shows that the first request was kept and the second got no answer, not even an
        // error.
        world.Server.PublishContent("a.txt", [1]);
        var responses = Record<GetContentDownloadUrlResponseMsg>();

        MessageBus.Send(new GetContentDownloadUrlRequestMsg { Key = "a.txt" });
        MessageBus.Send(new GetContentDownloadUrlRequestMsg { Key = "b.txt" });
        RunFor(1);

        Assert.EndsWith("a.txt", Assert.Single(responses).URL);
    }

    [Fact]
    public void ServerTime_IsTheServiceClock()
    {
        SignIn();

        var response = Ask<GetBackendTimeResponseMsg>(new GetBackendTimeRequestMsg());

        // A second of tolerance allows for the service clock moving on between the answer and this
        // check.
        Assert.Equal(World.Server.Now, response.BackendDateTime, TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void UserIcon_AnswersTheStoredKey()
    {
        SignIn();

        var response = Ask<SetUserIconResponseMsg>(new SetUserIconRequestMsg { IconKey = "icon_3" });

        Assert.True(response.IsSuccess);
        Assert.Equal("icon_3", response.IconKey);
        Assert.Equal(["IconKey"], World.LastArgumentKeys());
    }

    /// <summary>
    /// The ties are one-sided on purpose: the local player adds one account and is added by
    /// another, which gives one entry under following, one under followers and none under friends.
    /// After the change to EU the same ties give three empty lists, because a tie counts for the
    /// region it was made in.
    /// </summary>
    [Fact]
    public void Friends_AreSortedByTheCurrentRegionsTags()
    {
        var other = SignIn("other").UserID;
        var third = SignIn("third").UserID;
        // Signed in last, so the first add below is made by the local player.
        var local = SignIn().UserID;
        Assert.True(Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = other }).IsSuccess);
        Assert.Equal(["TargetUserId", "RegionCode"], World.LastArgumentKeys());
        // The add has to come from the third account to make it a follower; the next SignIn
        // returns to the local player.
        SignIn("third");
        Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = local });
        SignIn();

        var lists = Ask<GetFriendsListResponseMsg>(new GetFriendsListRequestMsg());
        PUNBackend.SetRegion(PUNRegionCodeEnum.EU);
        var elsewhere = Ask<GetFriendsListResponseMsg>(new GetFriendsListRequestMsg());

        Assert.Empty(lists.Friend_List!);
        Assert.Equal([other], lists.Following_List!.Select(friend => friend.UserId));
        Assert.Equal([third], lists.Follower_List!.Select(friend => friend.UserId));
        Assert.Empty(elsewhere.Friend_List!.Concat(elsewhere.Following_List!).Concat(elsewhere.Follower_List!));
    }

    /// <summary>
    /// The steps build on each other: the first add of the other account makes the repeat fail with
    /// 200601, and the removal succeeds because that tie exists. An id that never signed in is
    /// refused for both adding and removing.
    /// </summary>
    [Fact]
    public void FriendRefusals_CarryTheirErrorCodes()
    {
        var other = SignIn("other").UserID;
        SignIn();

        var unknown = Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = "nobody" });
        Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = other });
        var twice = Ask<AddFriendResponseMsg>(new AddFriendRequestMsg { TargetUserId = other });
        var removed = Ask<RemoveFriendResponseMsg>(new RemoveFriendRequestMsg { TargetUserId = other });
        var notAFriend = Ask<RemoveFriendResponseMsg>(new RemoveFriendRequestMsg { TargetUserId = "nobody" });

        Assert.Equal(CustomErrorTypeEnum.PF_Friend_AddAccountNotFound, unknown.Error!.ErrorType);
        Assert.Equal((CustomErrorTypeEnum.PF_Friend_UsersAlreadyFriends, 200601), (twice.Error!.ErrorType, twice.Error.ErrorCode));
        Assert.True(removed.IsSuccess);
        Assert.Equal(CustomErrorTypeEnum.PF_Friend_RemoveAccountNotFound, notAFriend.Error!.ErrorType);
    }

    [Fact]
    public void RandomPet_ChargesGoldAndNamesThePetOfTheWeapon()
    {
        SignIn();
        // Paid in diamonds so that the gold stays at 3000 and the pet's price of 500 shows plainly
        // as 2500 left.
        Ask<PurchaseWeaponResponseMsg>(new PurchaseWeaponRequestMsg { CharacterType = CharacterType.Ruv, WeaponNum = 1, CurrencyType = CurrencyTypeEnum.Diamond });
        var weapon = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetCharacterInfo_List = true }).CharacterInfo_List![0].Weapon_List.Single(item => item.WeaponNum == 1);
        // A weapon without a pet still has a PetInfo, with None for type and grade, so callers
        // test for None and not for null.
        Assert.Equal((PetTypeEnum.None, PetGradeEnum.None), (weapon.PetInfo!.PetTypeEnum, weapon.PetInfo.PetGradeEnum));

        var response = Ask<SetRandomPetResponseMsg>(new SetRandomPetRequestMsg { ItemInstanceId = weapon.ItemInstanceId! });
        var refused = Ask<SetRandomPetResponseMsg>(new SetRandomPetRequestMsg { ItemInstanceId = "not-mine" });

        Assert.True(response.IsSuccess);
        Assert.Equal((weapon.ItemInstanceId, 3000, 2500), (response.ItemInstanceId, response.PrevGold, response.CurGold));
        Assert.NotEqual(PetTypeEnum.None, response.PetTypeEnum);
        // Read again from the service to show that the pet is stored with the weapon and is not
        // merely named in the answer.
        var again = Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetCharacterInfo_List = true }).CharacterInfo_List![0].Weapon_List.Single(item => item.WeaponNum == 1);
        Assert.Equal((response.PetTypeEnum, response.PetGradeEnum), (again.PetInfo!.PetTypeEnum, again.PetInfo.PetGradeEnum));
        Assert.Equal((CustomErrorTypeEnum.PF_CloudScript_ServerAPIError, 130), (refused.Error!.ErrorType, refused.Error.ErrorCode));
    }

    /// <summary>
    /// A code lists character, head, body and weapon numbers, so Doctor with head 1 and weapon 2
    /// becomes char_3_1_0_2, with 0 for the body left unset. An empty list is still sent, as an
    /// empty array, and succeeds.
    /// </summary>
    [Fact]
    public void Equipment_IsSentInItemIdFormAndRefusedForAnUnownedCharacter()
    {
        SignIn();

        var saved = Ask<SetCharacterEquipmentResponseMsg>(new SetCharacterEquipmentRequestMsg { CharEquipInfo_List = [new CharacterEquipInfo { CharType = CharacterType.Ruv }] });
        // Turned into a list here because the next Ask replaces the latest call that LastArguments
        // reads.
        var codes = World.LastArguments().GetProperty("equipCodes").EnumerateArray().Select(code => code.GetString()).ToList();
        var empty = Ask<SetCharacterEquipmentResponseMsg>(new SetCharacterEquipmentRequestMsg { CharEquipInfo_List = [] });
        var emptyCodes = World.LastArguments().GetProperty("equipCodes").GetArrayLength();
        var unowned = Ask<SetCharacterEquipmentResponseMsg>(new SetCharacterEquipmentRequestMsg
        {
            CharEquipInfo_List = [new CharacterEquipInfo { CharType = CharacterType.Doctor, HeadSkinNum = 1, WeaponNum = 2 }],
        });

        Assert.True(saved.IsSuccess);
        Assert.Equal(["char_0_0_0_0"], codes);
        Assert.True(empty.IsSuccess);
        Assert.Equal(0, emptyCodes);
        // The code of the unowned character is found in the sent call, so the refusal comes from
        // the service and not from a check in the client.
        Assert.Equal("char_3_1_0_2", LastCode());
        Assert.Equal(CustomErrorTypeEnum.PF_Data_SetEquipmentArgNotHaveItem, unowned.Error!.ErrorType);
    }

    [Fact]
    public void StatLevelUp_AnswersTheServersLevelsPointsAndGold()
    {
        var login = SignIn();
        // Asked before any match is played, when the new character has no point to spend.
        var refused = Ask<StatLevelUpResponseMsg>(new StatLevelUpRequestMsg { CharacterType = CharacterType.Ruv, StatTypeEnum = StatTypeEnum.Mp });
        // Four won matches bring the one point that the second request spends: PrevSp 1 becomes
        // CurSp 0.
        for (var i = 0; i < 4; i++)
        {
            PlayedMatch(GameModeEnum.TeamBattle, WonTeamBattle.Seats);
            Ask<GetTeamBattleResultResponseMsg>(WonTeamBattle.Request(login.UserID));
        }

        var response = Ask<StatLevelUpResponseMsg>(new StatLevelUpRequestMsg { CharacterType = CharacterType.Ruv, StatTypeEnum = StatTypeEnum.Mp });

        Assert.False(refused.IsSuccess);
        Assert.True(response.IsSuccess);
        Assert.Equal(["CharId", "StatId"], World.LastArgumentKeys());
        Assert.Equal((CharacterType.Ruv, StatTypeEnum.Mp, 1, 0, 0, 1), (response.CharacterType, response.StatTypeEnum, response.CurStatLevel, response.PrevStatLevel, response.CurSp, response.PrevSp));
        // Compared with PrevGold and not with a fixed sum, so the check does not depend on what
        // the four matches paid.
        Assert.Equal(response.PrevGold - 100, response.CurGold);
    }

    /// <summary>
    /// Gives null for an empty array and throws if the latest call holds more than one code.
    /// </summary>
    private string? LastCode() => World.LastArguments().GetProperty("equipCodes").EnumerateArray().Select(code => code.GetString()).SingleOrDefault();
}
