/*
 * Buys characters, skins and weapons and watches an advertisement through the message bus, then
 * checks the response, the arguments sent to the server function and the resulting balances. A
 * signed-in player starts with 3000 gold and 300 diamonds, and the expected amounts are worked out
 * from there. Overlap and retry tests send messages directly and record the responses, because Ask
 * deals with one request and its answer at a time.
 */
using System.Text.Json;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.BackendService.Sdk;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing;
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Backend;

[Collection(EngineCollection.Name)]
public sealed class PurchaseTests : BackendClientTest
{
    /// <summary>
    /// Requests the balances afresh at each call, so a comparison sees what the service holds and
    /// not what the client assumes after a purchase.
    /// </summary>
    private static CurrencyInfo Balances() => Ask<GetPlayerCombinedInfoResponseMsg>(new GetPlayerCombinedInfoRequestMsg { GetCurrencyInfo = true }).CurrencyInfo!;

    /// <summary>
    /// Diro costs 2000 gold or 200 diamonds. From 3000 and 300 that leaves 1000 gold with the
    /// diamonds untouched, or 100 diamonds with the gold untouched.
    /// </summary>
    [Theory]
    [InlineData(CurrencyTypeEnum.Gold, 1000u, 300u)]
    [InlineData(CurrencyTypeEnum.Diamond, 3000u, 100u)]
    public void CharacterPurchase_SpendsTheCurrencyAndNamesTheCharacter(CurrencyTypeEnum currency, uint gold, uint diamond)
    {
        SignIn();

        var response = Ask<PurchaseCharacterResponseMsg>(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = currency });

        Assert.True(response.IsSuccess);
        Assert.Equal(CharacterType.Diro, response.CharacterType);
        // Fixes both the names and the order of the arguments; a renamed key would no longer match
        // here.
        Assert.Equal(["itemId", "virtualCurrency"], World.LastArgumentKeys());
        Assert.Equal((gold, diamond), (Balances().Gold, Balances().Diamond));
    }

    [Fact]
    public void PurchaseWithoutEnoughFunds_AnswersTheFunctionErrorAndNothing()
    {
        SignIn();
        // Spends 2000 of the 3000 gold, so the next purchase has only 1000 to draw on and is
        // refused.
        Ask<PurchaseCharacterResponseMsg>(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = CurrencyTypeEnum.Gold });

        var response = Ask<PurchaseCharacterResponseMsg>(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Indian, CurrencyType = CurrencyTypeEnum.Gold });

        Assert.False(response.IsSuccess);
        // A refused purchase names no character, so listeners must check IsSuccess before they use
        // the field. The balance below stays at 1000, as the refusal costs nothing.
        Assert.Equal(CharacterType.None, response.CharacterType);
        Assert.Equal(1000u, Balances().Gold);
    }

    [Fact]
    public void SkinAndWeaponPurchases_NameWhatTheServerReturned()
    {
        SignIn();

        var skin = Ask<PurchaseSkinResponseMsg>(new PurchaseSkinRequestMsg { CharacterType = CharacterType.Ruv, SkinType = SkinTypeEnum.Body, SkinNum = 1, CurrencyType = CurrencyTypeEnum.Gold });
        var weapon = Ask<PurchaseWeaponResponseMsg>(new PurchaseWeaponRequestMsg { CharacterType = CharacterType.Ruv, WeaponNum = 1, CurrencyType = CurrencyTypeEnum.Diamond });

        Assert.True(skin.IsSuccess && weapon.IsSuccess);
        Assert.Equal((CharacterType.Ruv, SkinTypeEnum.Body, 1), (skin.CharacterType, skin.SkinType, skin.SkinNum));
        Assert.Equal((CharacterType.Ruv, 1), (weapon.CharacterType, weapon.WeaponNum));
        // The last arguments belong to the weapon purchase, the later of the two. The item id is
        // put together from the character's number, 0 for Ruv, and the weapon number 1.
        Assert.Equal("char_0_weapon_1", World.LastArguments().GetProperty("itemId").GetString());
    }

    [Fact]
    public void PurchaseWithoutCurrency_SendsANullCodeAndIsRefused()
    {
        SignIn();

        var response = Ask<PurchaseCharacterResponseMsg>(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = CurrencyTypeEnum.None });

        Assert.False(response.IsSuccess);
        // The key is sent with a null value and not left out; GetProperty would throw if it were
        // absent.
        Assert.Equal(JsonValueKind.Null, World.LastArguments().GetProperty("virtualCurrency").ValueKind);
    }

    [Fact]
    public void SecondPurchaseOfAKind_IsDroppedWhileAnotherKindGoesAhead()
    {
        SignIn();
        var characters = Record<PurchaseCharacterResponseMsg>();
        var weapons = Record<PurchaseWeaponResponseMsg>();

        // The three messages go out before time advances. The second is dropped because a
        // character purchase is already pending, while the weapon purchase has a pending state of
        // its own and completes.
        MessageBus.Send(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = CurrencyTypeEnum.Gold });
        MessageBus.Send(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Indian, CurrencyType = CurrencyTypeEnum.Diamond });
        MessageBus.Send(new PurchaseWeaponRequestMsg { CharacterType = CharacterType.Ruv, WeaponNum = 1, CurrencyType = CurrencyTypeEnum.Gold });
        RunFor(1);

        Assert.Equal(CharacterType.Diro, Assert.Single(characters).CharacterType);
        Assert.True(Assert.Single(weapons).IsSuccess);
    }

    [Fact]
    public void RetryableFailures_RepeatThePurchaseAfter2And8And30Seconds()
    {
        SignIn();
        // Four failures cover the first attempt and its three repeats, so no attempt can succeed.
        World.Faults.FailNext(CloudScriptFunctionNames.purchaseItem, 4, 1199);
        var responses = Record<PurchaseCharacterResponseMsg>();

        MessageBus.Send(new PurchaseCharacterRequestMsg { CharacterType = CharacterType.Diro, CurrencyType = CurrencyTypeEnum.Gold });
        RunUntil(() => responses.Count > 0);

        var times = World.SentOf(Operations.CallFunction).Select(call => call.RealTime).ToList();
        Assert.Equal(4, times.Count);
        // Pairs each send time with the following one, so four calls give three gaps. Each wait
        // counts from the attempt before it, which puts the last call about 40 seconds after the
        // first; rounding absorbs the small delay of the calls themselves.
        Assert.Equal([2, 8, 30], times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)));
        // Listeners hear nothing of the attempts in between: one response arrives, after the last
        // failure.
        Assert.Equal(CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry, Assert.Single(responses).Error!.ErrorType);
    }

    [Fact]
    public void AdvertisementReward_AddsGoldAndNamesTheNextTime()
    {
        SignIn();

        var response = Ask<WatchAdsResponseMsg>(new WatchAdsRequestMsg { AdsEnum = AdsEnum.LobbyReward });
        // Comes well inside the four-hour wait set by the first watch, so it is refused: it adds
        // no gold, leaving 3000 + 100, and its next time stays at DateTime.MinValue.
        var again = Ask<WatchAdsResponseMsg>(new WatchAdsRequestMsg { AdsEnum = AdsEnum.LobbyReward });

        Assert.True(response.IsSuccess);
        Assert.Equal((AdsEnum.LobbyReward, 100, 0), (response.AdsEnum, response.AddGold, response.AddDiamond));
        Assert.Equal(BackendWorldStart.AddHours(4), response.NextWatchDateTime, TimeSpan.FromSeconds(30));
        Assert.Equal(3100u, Balances().Gold);
        Assert.False(again.IsSuccess);
        Assert.Equal(DateTime.MinValue, again.NextWatchDateTime);
    }

    private static DateTime BackendWorldStart => Pebblerush.Testing.Backend.BackendWorld.Start.UtcDateTime;
}
