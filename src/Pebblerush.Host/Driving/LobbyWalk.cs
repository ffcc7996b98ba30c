using System.Globalization;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Content.Lobby;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A returning player's walk through the lobby home, pressed button by button like a player: it waits for the home
/// (money and player card filled), opens the settings, slides the music volume to <see cref="MusicVolume"/>, picks
/// <see cref="FrameRate"/> frames a second and closes them; the first client then walks through the store
/// (<see cref="StoreWalk"/>); every client visits the ranking screens (<see cref="RankWalk"/>), then switches the mode
/// team battle → football → gold battle → team battle, waiting each time for the panel to show the mode the room
/// manager accepted. The first client then creates a party room; each further client (up to the room's two other
/// places) joins it by typing its number into the input popup, and the walk ends once the host's party panel shows
/// every guest and every guest is in the room. The back key is never pressed: its popup's OK would quit the client.
/// </summary>
public sealed class LobbyWalk
{
    public const string Name = "lobby";

    public const float MusicVolume = 0.42f;
    public const int FrameRate = 60;

    /// <summary>Guests a party room takes besides its host.</summary>
    public const int MaxGuests = 2;

    // The room content's controls: the option panel's buttons, the party panel's room number and member slots.
    public const string CreateRoomButton = "CreateRoomBtn";
    public const string JoinRoomButton = "JoinOtherRoomBtn";
    public const string RoomNumberText = "RoomName";
    public const string MemberSlotPrefix = "Slot";

    public const string RoomInputPath = GlobalPopupDialog.InputTemplateName + "/" + PopupTemplates.BodyName + "/InputField";
    public const string RoomInputOkPath = GlobalPopupDialog.InputTemplateName + "/" + PopupTemplates.BodyName + "/" + PopupTemplates.OkButtonName;

    /// <summary>World seconds a client may take from start-up to its lobby home.</summary>
    public const double HomeTimeoutSeconds = 180;

    private readonly Dictionary<string, string?> _goldFees = [];
    private string? _roomNumber;
    private IReadOnlyList<string> _names = [];

    /// <summary>The entry fee each client's mode panel showed for the gold battle, by client name.</summary>
    public IReadOnlyDictionary<string, string?> GoldFees => _goldFees;

    /// <summary>The party room's number as the host's panel shows it, or null before it is made.</summary>
    public string? RoomNumber => _roomNumber;

    /// <summary>Every client's visit to the ranking screens.</summary>
    public RankWalk Rank { get; private init; } = null!;

    /// <summary>The first client's walk through the store.</summary>
    public StoreWalk Store { get; } = new();

    /// <summary>Gives every client of <paramref name="clients"/> its part of the walk, the first as the party's host.</summary>
    public static LobbyWalk AddTo(Driver driver, IReadOnlyList<ClientSandbox> clients)
    {
        ArgumentNullException.ThrowIfNull(driver);
        ArgumentNullException.ThrowIfNull(clients);
        var world = driver.World as World.SharedWorld ?? throw new ArgumentException("The lobby walk needs the services in this process.", nameof(driver));
        var walk = new LobbyWalk { Rank = RankWalk.AddTo(driver, world.Backend, clients), _names = [.. clients.Select(static c => c.Name)] };
        var guests = clients.Skip(1).Take(MaxGuests).ToList();
        for (var i = 0; i < clients.Count; i++)
        {
            var script = driver.Script(clients[i]);
            if (i == 0)
            {
                walk.Store.GivePoint(script, driver.World);
            }

            Settings(script);
            if (i == 0)
            {
                walk.Store.Walk(script);
            }

            walk.Modes(walk.Rank.Visit(script));
            if (i == 0)
            {
                walk.Host(script, guests.Count);
            }
            else if (i <= MaxGuests)
            {
                walk.Guest(script);
            }
        }

        return walk;
    }

    /// <summary>What the walk bought, claimed and rewrote, one line per client it did something for, for a summary.</summary>
    public IEnumerable<(string Key, string Value)> Summary()
    {
        foreach (var (name, order) in _names.Select(static (n, i) => (n, i)))
        {
            var parts = new[] { order == 0 ? Store.Describe() : null, Rank.Describe(name) }.OfType<string>().ToList();
            if (parts.Count > 0)
            {
                yield return (name + " walk", string.Join("; ", parts));
            }
        }
    }

    /// <summary>The digits of a room-number text ("방 번호 123456"), or null when it shows none.</summary>
    public static string? NumberIn(string? text)
    {
        var digits = new string((text ?? string.Empty).Where(char.IsAsciiDigit).ToArray());
        return digits.Length == 0 ? null : digits;
    }

    private static ClientScript Settings(ClientScript script) => script
        .WaitUntil("the lobby home", static c => c.SceneRoot == "Lobby" && c.Input.IsShown(LobbyModeDialogs.PlayButton), HomeTimeoutSeconds)
        .WaitUntil("the money and the player card", static c => Filled(c, LobbyHomeDialogs.GoldText) && Filled(c, LobbyHomeDialogs.NickNameText))
        .Tap(LobbyHomeDialogs.SettingButton)
        .WaitForShown(LobbyHomeDialogs.SettingExitButton)
        .Slide(LobbyHomeDialogs.BgmSlider, MusicVolume)
        .WaitUntil("the music figure", static c => c.Input.ReadText(LobbyHomeDialogs.BgmFigure) == Figure(MusicVolume))
        .Tap(FrameRate switch { 15 => LobbyHomeDialogs.Fps15Button, 30 => LobbyHomeDialogs.Fps30Button, _ => LobbyHomeDialogs.Fps60Button })
        .Tap(LobbyHomeDialogs.SettingExitButton)
        .WaitUntil("the settings to close", static c => !c.Input.Exists(LobbyHomeDialogs.SettingExitButton));

    private ClientScript Modes(ClientScript script) => script
        .Tap(LobbyModeDialogs.FootballButton)
        .WaitForShown(LobbyModeDialogs.FootballMarker)
        .Tap(LobbyModeDialogs.GoldBattleButton)
        .WaitUntil("the gold battle and its fee", c =>
        {
            _goldFees[c.Name] = c.Input.Exists(LobbyModeDialogs.GoldFeeBadge) ? c.Input.ReadText(LobbyModeDialogs.GoldFeeText) : null;
            return c.Input.IsShown(LobbyModeDialogs.GoldBattleMarker) && _goldFees[c.Name] is not null;
        })
        .Tap(LobbyModeDialogs.TeamBattleButton)
        .WaitForShown(LobbyModeDialogs.TeamBattleMarker)
        .WaitForShown(CreateRoomButton);

    // The field offers the last room joined: erase it first.
    private bool TypeRoomNumber(ScriptedInput input)
    {
        var erase = new string('\b', input.ReadText(RoomInputPath)?.Length ?? 0);
        return input.Type(RoomInputPath, erase + _roomNumber) ? true : throw new InvalidOperationException("could not type into " + RoomInputPath);
    }

    private static bool Filled(ClientSandbox client, string element) => client.Input.ReadText(element) is { Length: > 0 };

    private static string Figure(float volume) => LobbySettingDialog.VolumeFigure(volume);

    private void Host(ClientScript script, int guests)
    {
        script.Tap(CreateRoomButton).WaitUntil("the party room's number", c =>
        {
            _roomNumber = NumberIn(c.Input.Exists(RoomNumberText) ? c.Input.ReadText(RoomNumberText) : null);
            return _roomNumber is not null && c.Facts.Room == _roomNumber;
        });
        for (var i = 0; i < guests; i++)
        {
            var slot = MemberSlotPrefix + i.ToString(CultureInfo.InvariantCulture);
            script.WaitForShown(slot, 60);
        }
    }

    private void Guest(ClientScript script)
    {
        script.WaitUntil("the host's party room", _ => _roomNumber is not null, 60)
            .Tap(JoinRoomButton)
            .WaitForShown(RoomInputPath)

            // A press while the popup still animates in would be lost.
            .Wait(NicknameAnswer.PopupSettleSeconds)
            .WaitUntil("typing the room's number", (c, _) => TypeRoomNumber(c.Input))
            .Tap(RoomInputOkPath)
            .WaitUntil("the party room", c => c.Facts.Room == _roomNumber && c.Facts.Players >= 2, 60);
    }
}
