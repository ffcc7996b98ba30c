using System.Globalization;
using Pebblerush.Host.Driving;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Commands;

/// <summary>What one client is at, read through its ports for the progress display and the summary.</summary>
public sealed record ClientStatus(
    string Name,
    string DeviceId,
    string Scene,
    string? PlayerId,
    string RealtimeState,
    string? Room,
    int Players,
    int Frames,
    int Warnings,
    int Failures,
    string Doing)
{
    /// <summary>The scene root the client is on, or null before the first.</summary>
    public string? Root { get; init; }

    /// <summary>The roots entered, for example "Main -> Login -> Tutorial"; "-" for none.</summary>
    public string RootPath { get; init; } = "-";

    /// <summary>The boot overlay's panels in the order they first showed, for example "LoginCheck, ResourceCheck, ..."; "-" for none.</summary>
    public string OverlayPath { get; init; } = "-";

    /// <summary>The boot overlay's panels shown now, joined by "+"; empty for none.</summary>
    public string Overlay { get; init; } = string.Empty;

    /// <summary>The player's name as the client holds it (the backend display name), or null.</summary>
    public string? NickName { get; init; }

    /// <summary>The installed bundle version when the run began and now (null when none was stored).</summary>
    public (string? First, string? Now) BundleVersions { get; init; }

    /// <summary>The latest warning the client logged, or null; it often says why a flow stopped short.</summary>
    public string? LastWarning { get; init; }

    /// <summary>The player's team in the match it is in (red, blue, none), or "-".</summary>
    public string Team { get; init; } = "-";

    /// <summary>The match's score as the player sees it ("red 2 blue 1", "gold 140"), or "-".</summary>
    public string Score { get; init; } = "-";

    /// <summary>The player's character's hit points ("down" while knocked out), or "-".</summary>
    public string Hp { get; init; } = "-";

    /// <summary>The player's kills and deaths in the match ("2/1"), or "-".</summary>
    public string KillsDeaths { get; init; } = "-";

    /// <summary>True when the first-run seeding ran in this run.</summary>
    public bool Seeded { get; init; }

    /// <summary>True when a patch downloaded in this run.</summary>
    public bool Patched { get; init; }

    /// <summary>The furthest step of the flow the client reached, from start-up to a room.</summary>
    public string Flow => Room is not null ? "in room " + Room + " (" + Players + " players)"
        : RealtimeState != "Disconnected" ? "realtime: " + RealtimeState
        : Root is not null ? "root " + Root + WithOverlay
        : PlayerId is not null ? "signed in" + WithOverlay
        : Overlay.Length > 0 ? "overlay " + Overlay
        : Scene != EmptySceneName ? "scene " + Scene
        : "engine running, no scene loaded";

    /// <summary>The bundle versions and what changed them, for example "0.0.0 -> 0.0.2 (seeded, patched)".</summary>
    public string Bundles
    {
        get
        {
            var (first, now) = BundleVersions;
            var versions = first == now ? now ?? "-" : (first ?? "none") + " -> " + (now ?? "none");
            var how = Seeded && Patched ? " (seeded, patched)" : Seeded ? " (seeded)" : Patched ? " (patched)" : string.Empty;
            return versions + how;
        }
    }

    /// <summary>The scene the engine starts with before anything is loaded.</summary>
    public const string EmptySceneName = "Untitled";

    private string WithOverlay => Overlay.Length > 0 ? " · overlay " + Overlay : string.Empty;

    public static ClientStatus Read(ClientSandbox client, SceneFlowWatch? watch = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        var facts = client.Facts;
        return new ClientStatus(
            client.Name,
            client.DeviceId,
            facts.Scene,
            facts.SignedIn ? facts.PlayerId : null,
            facts.RealtimeState,
            facts.Room,
            facts.Players,
            facts.FrameCount,
            client.WarningCount,
            client.FailureCount,
            DoingOf(watch?.Root ?? facts.SceneRoot, facts, client.Match))
        {
            LastWarning = client.Log.LastOrDefault(static line => line.Type == Engine.LogType.Warning).Text,
            NickName = facts.NickName is { Length: > 0 } name ? name : null,
            Root = watch?.Root,
            RootPath = watch?.RootPath ?? "-",
            OverlayPath = watch is { PanelsSeen.Count: > 0 } ? string.Join(", ", watch.PanelsSeen) : "-",
            Overlay = watch is null ? string.Empty : string.Join('+', watch.Panels),
            BundleVersions = watch is null ? default : (watch.FirstBundleVersion, watch.BundleVersion),
            Seeded = watch?.Seeded ?? false,
            Patched = watch?.Patched ?? false,
        } is var status && client.Match is { InMatch: true } match
            ? status with
            {
                // The training has neither teams nor gold at stake.
                Team = IsTraining(match) ? "-" : match.Team,
                Score = IsTraining(match) ? "-" : match.Score,
                Hp = match.Dead ? "down" : match.Hp.ToString(CultureInfo.InvariantCulture),
                KillsDeaths = match.Kills.ToString(CultureInfo.InvariantCulture) + "/" + match.Deaths.ToString(CultureInfo.InvariantCulture),
            }
            : status;
    }

    private static bool IsTraining(MatchFacts match) => match.Mode == TrainingMode;

    /// <summary>The mode name the training match goes by in the match facts.</summary>
    public const string TrainingMode = "Tutorial";

    /// <summary>
    /// What the player is doing now, in a few words: "starting up", "tutorial", "training 1:23", "lobby", "matchmaking 3/6",
    /// "loading the match", "in match 1:23", "settling" (the result screen waits for the backend), "result".
    /// </summary>
    public static string DoingOf(string? root, ClientFacts facts, MatchFacts match)
    {
        var step = StepOf(root, facts, match);
        return step switch
        {
            TrainingStep or MatchStep => step + " " + match.Clock / 60 + ":" + (match.Clock % 60).ToString("00", CultureInfo.InvariantCulture),
            MatchmakingStep when facts.Room is not null => step + " " + facts.Players.ToString(CultureInfo.InvariantCulture) + "/" + facts.MaxPlayers.ToString(CultureInfo.InvariantCulture),
            _ => step,
        };
    }

    public const string TrainingStep = "training";
    public const string MatchStep = "in match";
    public const string MatchmakingStep = "matchmaking";
    public const string LoadingStep = "loading the match";
    public const string SettlingStep = "settling";
    public const string ResultStep = "result";

    /// <summary>The step of the player's way <see cref="DoingOf"/> names, without its clock or count.</summary>
    public static string StepOf(string? root, ClientFacts facts, MatchFacts match)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(match);
        return facts.Quitting ? "quit"
            : match.InMatch ? (IsTraining(match) ? TrainingStep : MatchStep)
            : root switch
            {
                "Tutorial" => "tutorial",
                "Lobby" when facts.Room is not null || facts.RealtimeState != "Disconnected" => MatchmakingStep,
                "Lobby" => "lobby",
                "InGame" => LoadingStep,
                "Result" => match.Winner.Length > 0 ? ResultStep : SettlingStep,
                _ => "starting up",
            };
    }
}
