/*
 * Prepares the player, the tables and the content that the lobby tests share, and offers helpers
 * to reach dialogs, record messages and enter the home. Construction runs in a fixed order:
 * content definitions go to the base class, then the state tables are installed, the rank and fee
 * tables arrive as a backend reply, and the user's values are set. A derived test then calls
 * LoadHome or EnterHome before it asks for a dialog.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Core;
using Pebblerush.Content.Lobby;
using Pebblerush.Content.Match;
using Pebblerush.Engine;
using Pebblerush.Game.Tests.Flow;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Game.Tests.Lobby.Home;

/// <summary>
/// A lobby home test over the real lobby content's bundles: a returning player with 3500 gold, 40 diamonds and
/// 1500 rank points (a rank starting at 1000, the next at 2000, gold battles of that group at 500 gold).
/// </summary>
public abstract class LobbyHomeTest : BundleFlowTest
{
    public static readonly Vector3 ReadyPos = new(0.5f, 1.6f, -5f);
    public static readonly Vector3 ReadyEuler = new(8f, 12f, 0f);

    /// <param name="beforeBuild">Runs before the lobby's content is built, as a build with more in it would have it.</param>
    protected LobbyHomeTest(Action? beforeBuild = null)
        : base(content =>
        {
            // Must come before the lobby is defined, because its mode buttons are built from the
            // registered modes.
            beforeBuild?.Invoke();
            LobbyHomeContent.Define(content);
            RoomContent.Define(content);
            RankIconContent.Define(content);
        })
    {
        UserStateTables.Install();
        var row = DataManager.Instance.GetCharacterData(CharacterType.Ruv);
        row.LobbyReadyCameraPos = ReadyPos;
        row.LobbyReadyCameraEuler = ReadyEuler;
        // The tens digit of Num is the rank group. The player's 1500 points fall between 1000 and
        // 2000, which gives rank 12, group 1 and so the fee of 500.
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            RankTitleData = new RankTitleData
            {
                RankDatas = [new RankData { Num = 11, Score = 0 }, new RankData { Num = 12, Score = 1000 }, new RankData { Num = 21, Score = 2000 }, new RankData { Num = 51, Score = 5000 }],
            },
            GoldBattleTitleData = new GoldBattleTitleData { FeeDatas = [new FeeData { RankGroup = 1, Fee = 500 }] },
        });
        var user = UserManager.Instance;
        user.Gold = 3500;
        user.Diamond = 40;
        user.Exp = 1500;
        user.CharacterType = CharacterType.Ruv;
        global::Pebblerush.Realtime.RealtimeNetwork.NickName = "Pebble";
    }

    /// <summary>
    /// Dialogs are looked up by their class name, so the content holding T must be loaded first;
    /// otherwise the lookup fails here.
    /// </summary>
    protected static T Dialog<T>()
        where T : IDialog => UIManager.Instance.Get(typeof(T).Name)!.GetComponent<T>()!;

    /// <summary>
    /// The returned list keeps growing as messages arrive. Without a channel the listener is added
    /// for the type alone, with one it is tied to that channel.
    /// </summary>
    protected static List<TMsg> Record<TMsg>(string? channel = null)
        where TMsg : BusMessage
    {
        var list = new List<TMsg>();
        if (channel is null)
        {
            MessageBus.AddListener<TMsg>(list.Add);
        }
        else
        {
            MessageBus.AddListener<TMsg>(channel, list.Add);
        }

        return list;
    }

    protected LobbyContent LoadHome() => LoadContent<LobbyContent>();

    protected LobbyContent EnterHome()
    {
        var home = LoadHome();
        IContent.RequestContentEnter<LobbyContent>();
        // 30 frames are 0.6 s, enough for the entry animations to end. Tests that look at the
        // entry itself use LoadHome instead.
        RunFrames(30, 0.02);
        return home;
    }
}
