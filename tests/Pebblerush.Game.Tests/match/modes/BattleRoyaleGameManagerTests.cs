using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Arena;
using Pebblerush.Engine;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Match.Modes;

[Collection(EngineCollection.Name)]
public sealed class BattleRoyaleGameManagerTests : GameTest
{
    private static BattleRoyaleGameManager Manager(int coins, params int[] stakes)
    {
        GameManagerBase.PuppetList.Clear();
        GameManagerBase.PlayerInfo_Dic.Clear();
        for (var i = 0; i < stakes.Length; i++)
        {
            var puppet = new PlayerInfo { InGameID = 10 * (i + 1), ActorNr = i + 1, Gold = stakes[i] };
            GameManagerBase.PuppetList.Add(puppet);
            GameManagerBase.PlayerInfo_Dic[puppet.InGameID] = puppet;
        }

        var container = new SceneObject("CoinContainer_GO");
        for (var i = 0; i < coins; i++)
        {
            var coin = new SceneObject("Coin" + i);
            coin.Transform.SetParent(container.Transform);
            coin.AddComponent<SphereCollider>().IsTrigger = true;
            coin.AddComponent<PUNGainableObject>();
        }

        var holder = new SceneObject("GameManager");
        holder.SetActive(false);
        var manager = holder.AddComponent<BattleRoyaleGameManager>();
        manager.CoinContainer_GO = container;
        holder.SetActive(true);
        return manager;
    }

    private static int[] Held(BattleRoyaleGameManager manager, int id) =>
        [.. BattleRoyaleGameManager.playerGameInfo_Dic[id].Coin_List.Select(coin => Array.IndexOf(manager._coins, coin))];

    [Fact]
    public void StakesOf100And100And50_HoldCoins0To9Then10To19Then20To24()
    {
        var manager = Manager(60, 100, 100, 50);

        manager.OnNetEventStartGame();

        Assert.Equal(Enumerable.Range(0, 10), Held(manager, 10));
        Assert.Equal(Enumerable.Range(10, 10), Held(manager, 20));
        Assert.Equal(Enumerable.Range(20, 5), Held(manager, 30));
    }

    [Fact]
    public void TooFewCoinsForTheStakes_ShareOutWhatThereIsWithAWarning()
    {
        var manager = Manager(15, 100, 100);

        manager.OnNetEventStartGame();

        Assert.Equal(10, Held(manager, 10).Length);
        Assert.Equal(Enumerable.Range(10, 5), Held(manager, 20));
        Assert.Contains(Logs.Lines, static line => line.Type == LogType.Warning && line.Text.Contains("too few", StringComparison.Ordinal));
    }

    [Fact]
    public void SameRoomSeed_DrawsTheSameScatterSpots()
    {
        LayerContent.Settings().Apply();
        var floor = new SceneObject("Floor") { Layer = LayerContent.Floor };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);

        List<Vector3> Spots()
        {
            var manager = Manager(0, 20);
            var victim = new SceneObject("Victim").AddComponent<PlayerManager>();
            victim.OwnerPuppet = GameManagerBase.PlayerInfo_Dic[10];
            return [.. Enumerable.Range(0, 5).Select(_ => manager.GetNextCoinPosition(victim))];
        }

        var first = Spots();
        var second = Spots();

        Assert.Equal(first, second);
        Assert.All(first, static spot => Assert.InRange(new Vector2(spot.X, spot.Z).Length(), 1.5f, 2.2f + 1e-4f));
        Assert.Equal(5, first.Distinct().Count());
    }
}
