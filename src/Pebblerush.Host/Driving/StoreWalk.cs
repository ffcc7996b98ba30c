using System.Globalization;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Sandbox;
using Pebblerush.Host.World;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A player's walk through the store, pressed like a player from the lobby home: into the store; the right arrow
/// views the next character and the first slot brings back the player's own; on the skin tab a head skin is
/// tried on and the character tab puts the selection back; the first character not owned is bought with gold,
/// then its first head skin not owned with diamonds (which equips it), each through its confirmation and success
/// popups; then the own character's first stat below the top level is raised on the detail page; select returns
/// home. Before the lobby loads, the walk gives the starter character a stat point as an operator would (a new
/// account has none), when the world is in this process.
/// </summary>
public sealed class StoreWalk
{
    /// <summary>The character the walk gives a stat point (Ruv, the starter).</summary>
    public const int StarterCharacter = 0;

    /// <summary>The grid's cells looked at when searching for a character or skin not owned.</summary>
    private const int SearchCells = 12;

    private const string OkPath = NicknameAnswer.PopupOkPath;
    private const string PopupText = NicknameAnswer.PopupTextPath;

    private string? _boughtSlot;
    private string? _skinSlot;
    private string? _statButton;

    /// <summary>The money panel's texts as the walk went into the store, or null before.</summary>
    public (string? Gold, string? Dia)? MoneyBefore { get; private set; }

    /// <summary>The money panel's texts when the walk returned home, or null before.</summary>
    public (string? Gold, string? Dia)? MoneyShown { get; private set; }

    /// <summary>The stat point given before the lobby loaded, or false when no world in this process could give it.</summary>
    public bool PointGiven { get; private set; }

    /// <summary>A cell's price group: shown exactly while the cell's character or skin is not owned.</summary>
    public static string PricePath(string cell, string group = "PriceGroup") => cell + "/SwingPivot/TickPivot/" + group;

    /// <summary>The first step of a walk's script: the stat point, given once the client has signed in.</summary>
    public ClientScript GivePoint(ClientScript script, IClientWorld world)
    {
        ArgumentNullException.ThrowIfNull(script);
        if (world is not SharedWorld shared)
        {
            return script;
        }

        return script.WaitUntil("a stat point for the starter character", c =>
            c.IsSignedIn && c.Facts.PlayerId is { Length: > 0 } id && (PointGiven = shared.Backend.GrantStatPoints(id, StarterCharacter, 1)), LobbyWalk.HomeTimeoutSeconds);
    }

    /// <summary>The walk itself, from the lobby home back to it.</summary>
    public ClientScript Walk(ClientScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        script.WaitUntil("the money before the store", c =>
            {
                MoneyBefore = Money(c);
                return true;
            })
            .Tap(LobbyHomeDialogs.InvisibleCharacterChangeButton)
            .WaitForShown(LobbyStoreTemplates.SelectButton)
            .Wait(NicknameAnswer.PopupSettleSeconds)

            // Arrows and slots view characters; the own one (first in the store order) becomes the selection again.
            .Tap(LobbyStoreTemplates.RightArrow)
            .WaitUntil("the next character's prices", static c => !c.Input.IsShown(LobbyStoreTemplates.SelectButton))
            .Tap(LobbyStoreCharacterDialog.CharacterSlotName + "0")
            .WaitForShown(LobbyStoreTemplates.SelectButton)

            // A head skin tried on, then put back by the character tab.
            .Tap(LobbyStoreTemplates.SkinTabButton)
            .WaitForShown(LobbyStoreTemplates.HeadTabButton)
            .WaitUntil("a head skin not owned", c => (_skinSlot = FirstPriced(c, LobbyStoreCharacterDialog.SkinSlotName)) is not null)
            .WaitUntil("trying it on", c => c.Input.Tap(_skinSlot!))
            .WaitUntil("its prices", static c => !c.Input.IsShown(LobbyStoreTemplates.SelectButton))
            .Tap(LobbyStoreTemplates.CharTabButton)
            .WaitForShown(LobbyStoreTemplates.SelectButton)

            // A character bought with gold.
            .WaitUntil("a character not owned", c => (_boughtSlot = FirstPriced(c, LobbyStoreCharacterDialog.CharacterSlotName)) is not null)
            .WaitUntil("viewing it", c => c.Input.Tap(_boughtSlot!))
            .WaitForShown(LobbyStoreTemplates.TwoPriceGoldButton)
            .Tap(LobbyStoreTemplates.TwoPriceGoldButton);
        Answer(script, "캐릭터를", "캐릭터 구매에 성공하였습니다.")
            .WaitForShown(LobbyStoreTemplates.SelectButton)

            // Its head skin bought with diamonds; the closing notice may still take a tap for a moment.
            .WaitUntil("tapping the skin tab", static c => c.Input.Tap(LobbyStoreTemplates.SkinTabButton))
            .WaitForShown(LobbyStoreTemplates.HeadTabButton)
            .WaitUntil("its head skin not owned", c => (_skinSlot = FirstPriced(c, LobbyStoreCharacterDialog.SkinSlotName)) is not null)
            .WaitUntil("trying it on", c => c.Input.Tap(_skinSlot!))
            .WaitForShown(LobbyStoreTemplates.TwoPriceDiaButton)
            .Tap(LobbyStoreTemplates.TwoPriceDiaButton);
        Answer(script, "스킨", "스킨 구매에 성공하였습니다.")
            .WaitForShown(LobbyStoreTemplates.SelectButton)

            // A stat of the own character raised on the detail page.
            .WaitUntil("tapping the character tab", static c => c.Input.Tap(LobbyStoreTemplates.CharTabButton))
            .WaitForShown(LobbyStoreTemplates.CharGroup)
            .Tap(LobbyStoreCharacterDialog.CharacterSlotName + "0")
            .WaitForShown(LobbyStoreTemplates.SelectButton)
            .Tap(LobbyStoreTemplates.DetailToggle)
            .WaitForShown(LobbyStoreTemplates.StatPointText)
            .Wait(NicknameAnswer.PopupSettleSeconds)
            .WaitUntil("a stat below the top level", c => (_statButton = FirstRaisable(c)) is not null)
            .WaitUntil("pressing its level-up", c => c.Input.Tap(_statButton!))
            .WaitForShown(LobbyStoreTemplates.StatUpConfirmButton)
            .Tap(LobbyStoreTemplates.StatUpConfirmButton)
            .WaitForBusMessage(nameof(Com.Quillhaven.Pebblerush.Event.StatLevelUpResponseMsg), 60)
            .Tap(LobbyStoreTemplates.DetailExitButton)
            .WaitUntil("the page to close", static c => !c.Input.IsShown(LobbyStoreTemplates.DetailExitButton))

            // Back home with the selection.
            .Tap(LobbyStoreTemplates.SelectButton)
            .WaitForShown(LobbyModeDialogs.PlayButton)
            .WaitUntil("the money panel", c =>
            {
                MoneyShown = Money(c);
                return true;
            });
        return script;
    }

    /// <summary>What the walk did, for a summary, once it is back home; null before.</summary>
    public string? Describe() => (MoneyBefore, MoneyShown) is ({ } before, { } after)
        ? "bought a character with gold, its first head skin with diamonds and a stat level (gold " + before.Gold + " -> " + after.Gold
            + ", diamonds " + before.Dia + " -> " + after.Dia + ")"
        : null;

    private static (string? Gold, string? Dia) Money(ClientSandbox client) =>
        (client.Input.ReadText(LobbyHomeDialogs.GoldText), client.Input.ReadText(LobbyHomeDialogs.DiaText));

    private static ClientScript Answer(ClientScript script, string question, string success) => script
        .WaitUntil("the question " + question, c => c.Input.ReadText(PopupText) is { } text && text.Contains(question, StringComparison.Ordinal))
        .Wait(NicknameAnswer.PopupSettleSeconds)
        .Tap(OkPath)
        .WaitUntil("the notice " + success, c => c.Input.ReadText(PopupText) == success && c.Input.IsShown(OkPath))
        .Wait(NicknameAnswer.PopupSettleSeconds)
        .Tap(OkPath)
        .WaitUntil("the notice to close", static c => !c.Input.IsShown(OkPath));

    private static string? FirstPriced(ClientSandbox client, string cellPrefix)
    {
        for (var i = 0; i < SearchCells; i++)
        {
            var cell = cellPrefix + i.ToString(CultureInfo.InvariantCulture);
            if (client.Input.IsShown(PricePath(cell)) || client.Input.IsShown(PricePath(cell, "GoldandDiaPriceGroup")))
            {
                return cell;
            }
        }

        return null;
    }

    private static string? FirstRaisable(ClientSandbox client) =>
        LobbyStoreTemplates.StatNames.Select(LobbyStoreTemplates.StatUpButton)
            .Zip(LobbyStoreTemplates.StatNames.Select(LobbyStoreTemplates.StatPriceText))
            .FirstOrDefault(pair => client.Input.IsShown(pair.Second)).First;
}
