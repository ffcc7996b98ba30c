/*
 * Gives the store tests a ready player, catalogue and message recorder. The constructor builds the
 * content, installs the character and stat tables and starts collecting popups. A test then calls
 * SetUpStandard or SetUpUser to play the backend's replies, and after that EnterStore, or
 * LoadStore when it needs the first frames of the entry. From there it acts through Send and
 * Confirm and looks through Dialog and Record.
 */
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
using Tinderwick.Backend;
using Tinderwick.Backend.ClientModels;
using BackendCharacterInfo = Tinderwick.Backend.ClientModels.CharacterInfo;

namespace Pebblerush.Game.Tests.Lobby.Store;

/// <summary>
/// A store test over the real store and lobby bundles: the table of the user-state tests plus the training robot
/// (which the catalogue does not sell), a catalogue pricing Ruv free and each other character 2000 gold or 200
/// diamonds, each priced skin 500 gold or 50 diamonds; the player owns Ruv with 3000 gold and 300 diamonds.
/// </summary>
public abstract class StoreTest : BundleFlowTest
{
    /// <summary>
    /// Entry n is the gold price of reaching level n, so a stat at level n pays entry n + 1 and the
    /// last index, 5, is the top level.
    /// </summary>
    public static readonly int[] StatPrices = [0, 100, 200, 400, 800, 1600];

    /// <summary>
    /// Filled by bus listeners in the order of arrival, so the newest popup is the last element.
    /// </summary>
    protected readonly List<ShowPopup_OkCalcelMsg> Questions = [];
    protected readonly List<ShowPopup_OkMsg> Notices = [];

    protected StoreTest()
        : base(static content =>
        {
            LobbyHomeContent.Define(content);
            RoomContent.Define(content);
            RankIconContent.Define(content);
            LobbyStoreTemplates.Define(content);
        })
    {
        // Must come before the loop below, which adds skills to the rows that this call installs.
        // The test framework makes a new instance for each test, so the rows are set up again each
        // time.
        UserStateTables.Install([.. Enumerable.Range((int)CharacterType.Ruv, 10).Select(number => (CharacterType)number), CharacterType.TutorialRobot]);
        foreach (var row in DataManager.Instance.CharacterDataAsset!.CharacterDataList)
        {
            for (var i = 0; i < 3; i++)
            {
                // Produces keys such as "Skill/Ruv_0_Name" and "Skill/Ruv_0_Desc".
                row.IntroduceData.CharacterSkillIntroduce.Add(new SkillIntroduce { SkillNameKey = "Skill/" + row.CharacterType + "_" + i + "_Name", SkillExplanationKey = "Skill/" + row.CharacterType + "_" + i + "_Desc" });
            }
        }

        // A new asset for each test lets a test overwrite its speeds or price lists. The spreads
        // copy StatPrices, so changing one stat's list leaves the others and the shared array
        // alone.
        DataManager.Instance.CharacterStatDataAsset = new CharacterStatDataAsset
        {
            HpUpSpeed = 0.4f,
            MpUpSpeed = 0.5f,
            FvRuv = 100f,
            FvDownSpeed = 20f,
            StatLevelUpCpList = [0, 0, 100, 250, 450],
            HpStatLevelUpPriceGoldList = [.. StatPrices],
            MpStatLevelUpPriceGoldList = [.. StatPrices],
            FvStatLevelUpPriceGoldList = [.. StatPrices],
        };
        MessageBus.AddListener<ShowPopup_OkCalcelMsg>(Questions.Add);
        MessageBus.AddListener<ShowPopup_OkMsg>(Notices.Add);
    }

    protected static UserManager User => UserManager.Instance;

    /// <summary>
    /// The kinds cover the different price layouts: head skins cost gold or diamonds, body skins
    /// gold alone and weapons diamonds alone. An empty ItemPrice makes Ruv free.
    /// </summary>
    protected static CharacterStoreItem Item(CharacterType type) => new()
    {
        CharacterType = type,
        Price = type == CharacterType.Ruv ? new ItemPrice() : new ItemPrice { Gold = 2000, Diamond = 200 },
        HeadSkin_List = [.. Enumerable.Range(1, 3).Select(number => new SkinStoreItem { SkinNum = number, Price = new ItemPrice { Gold = 500, Diamond = 50 } })],
        BodySkin_List = [.. Enumerable.Range(1, 3).Select(number => new SkinStoreItem { SkinNum = number, Price = new ItemPrice { Gold = 500 } })],
        Weapon_List = [.. Enumerable.Range(1, 3).Select(number => new WeaponStoreItem { WeaponNum = number, Price = new ItemPrice { Diamond = 80 } })],
    };

    protected static BackendCharacterInfo Owned(CharacterType type, CharacterStatInfo? stats = null) => new()
    {
        CharacterType = type,
        CharStatInfo = stats ?? new CharacterStatInfo { Level = 1, StatPoint = 0 },
    };

    /// <summary>Runs the user state's set-up with the catalogue of <paramref name="sold"/> and the owned characters.</summary>
    protected void SetUpUser(IEnumerable<CharacterType> sold, int gold = 3000, int diamond = 300, params BackendCharacterInfo[] owned)
    {
        // The catalogue is delivered before the player's own data, with two frames after each
        // reply for it to be handled. The amounts must not be negative, as the casts to uint would
        // wrap them.
        User.SetUp(static () => { });
        MessageBus.Send(new GetStoreItemsResponseMsg { CharStoreItem_List = [.. sold.Select(Item)] });
        RunFrames(2, 0.02);
        MessageBus.Send(new GetPlayerCombinedInfoResponseMsg
        {
            UserId = "store-player",
            CurrencyInfo = new CurrencyInfo { Gold = (uint)gold, Diamond = (uint)diamond },
            CharacterInfo_List = [.. owned],
        });
        RunFrames(2, 0.02);
    }

    /// <summary>The ten playable characters on sale, Ruv owned.</summary>
    protected void SetUpStandard(int gold = 3000, int diamond = 300, CharacterStatInfo? ruvStats = null) =>
        SetUpUser(Enumerable.Range((int)CharacterType.Ruv, 10).Select(number => (CharacterType)number), gold, diamond, Owned(CharacterType.Ruv, ruvStats));

    /// <summary>
    /// Finds the dialog under its type name, so it must be loaded already. Otherwise the lookup
    /// ends in a null reference here.
    /// </summary>
    protected static T Dialog<T>()
        where T : IDialog => UIManager.Instance.Get(typeof(T).Name)!.GetComponent<T>()!;

    /// <summary>
    /// Returns a live list that goes on growing after the call. Messages sent earlier are missing,
    /// so call it just before the action under test.
    /// </summary>
    protected static List<TMsg> Record<TMsg>()
        where TMsg : BusMessage
    {
        var list = new List<TMsg>();
        MessageBus.AddListener<TMsg>(list.Add);
        return list;
    }

    protected LobbyStoreContent LoadStore() => LoadContent<LobbyStoreContent>();

    /// <summary>
    /// Runs 0.6 s of frames after the request, so that tests begin with the entry animations behind
    /// them.
    /// </summary>
    protected LobbyStoreContent EnterStore()
    {
        var store = LoadStore();
        IContent.RequestContentEnter<LobbyStoreContent>();
        RunFrames(30, 0.02);
        return store;
    }

    protected static void Send<TMsg>(TMsg msg)
        where TMsg : BusMessage => MessageBus.Send(msg);

    /// <summary>Answers the last purchase question with OK.</summary>
    protected void Confirm() => Questions[^1].okAction!.Invoke();
}
