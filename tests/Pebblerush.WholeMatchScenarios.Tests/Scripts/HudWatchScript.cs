using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.WholeMatchScenarios.Tests.Scripts;

/// <summary>
/// What a player read off the match HUD, frame by frame: the overhead widgets' names (most shown at once, and all
/// seen), the timer and the score texts each time they changed, each kill feed line as it showed, and the notice
/// banners (Ready, Go, End, the goal with its scorer) in the order they showed.
/// </summary>
public sealed record HudFacts(int MostWidgets, string[] Names, string[] Timers, string[] Scores, string[] Kills, string[] Banners);

/// <summary>Runs inside a game client: watches the HUD of every match it plays, reading only what shows on screen.</summary>
public sealed class HudWatchScript : SandboxScript
{
    public const string ProbeName = "hud.watch";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        var watch = new SceneObject("HudWatch").AddComponent<Watch>();
        Scenes.KeepAcrossLoads(watch.SceneObject);
        Probe(ProbeName, () => new HudFacts(watch.MostWidgets, [.. watch.Names.Order(StringComparer.Ordinal)], [.. watch.Timers], [.. watch.Scores], [.. watch.Kills], [.. watch.Banners]));
    }

    private sealed class Watch : Behaviour
    {
        private static readonly string[] BannerNames = ["m_ready", "m_go", "m_end", "m_goalBigImage"];

        private readonly List<UIUser> _widgets = [];

        public int MostWidgets { get; private set; }

        public HashSet<string> Names { get; } = new(StringComparer.Ordinal);

        public List<string> Timers { get; } = [];

        public List<string> Scores { get; } = [];

        public List<string> Kills { get; } = [];

        public List<string> Banners { get; } = [];

        protected override void OnUpdate()
        {
            if (!GameManagerBase._BaseInstance.IsAlive())
            {
                return;
            }

            Scenes.FindAllOfType(_widgets);
            var shown = 0;
            foreach (var widget in _widgets)
            {
                if (widget.IsActiveAndEnabled && widget.names is { } name && name.Value.Length > 0)
                {
                    shown++;
                    Names.Add(name.Value);
                }
            }

            MostWidgets = Math.Max(MostWidgets, shown);
            Note(Timers, Read("m_teamBattle_TimeText") ?? Read("m_battleRoyale_TimeText"));
            Note(Scores, Read("m_teamBattle_RedTeamDeadCount") is { } red
                ? red + ":" + Read("m_teamBattle_BlueTeamDeadCount")
                : Read("m_battleRoyale_AliveUserCount") is { } alive ? alive + " alive" : null);
            Note(Kills, UiDriver.IsShown("m_killGroup") ? Read("m_killusername") + " > " + Read("m_dieusername") : null);
            Note(Banners, Array.Find(BannerNames, UiDriver.IsShown) is { } banner
                ? banner == "m_goalBigImage" ? banner + " " + Read("m_goalPlayerName") : banner
                : null);
        }

        // Only what shows: a hidden group's texts are not read.
        private static string? Read(string name) => UiDriver.Exists(name) ? UiDriver.ReadText(name) : null;

        private static void Note(List<string> seen, string? text)
        {
            if (text is not null && (seen.Count == 0 || seen[^1] != text))
            {
                seen.Add(text);
            }
        }
    }
}
