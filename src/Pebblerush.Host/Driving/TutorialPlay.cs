using System.Globalization;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Pebblerush.Host.Sandbox;

namespace Pebblerush.Host.Driving;

/// <summary>
/// A new player's first run, as steps of its client's script, played as a person would: the guide's intro on the
/// tutorial root, then the training match lesson by lesson, each read off the mission box and done with the HUD's
/// sticks (the robots with basic attacks, the energy attacks by holding the skill stick until the gauges allow, the
/// item by walking to it), with the overlay's skip button pressed whenever it shows, to the lobby. A returning player,
/// whose start-up goes straight to the lobby, passes every step at once.
/// </summary>
public static class TutorialPlay
{
    /// <summary>The overlay's button that cuts a timed wait short.</summary>
    public const string SkipButton = "m_tutorialSkilBtn";

    /// <summary>The overlay's mission text, found while the mission box shows.</summary>
    public const string MissionText = "m_missionText";

    /// <summary>How long the first run may take to reach the tutorial or the lobby, in world seconds.</summary>
    public const double ArrivalTimeoutSeconds = MatchPlay.HomeTimeoutSeconds;

    /// <summary>How long the intro on the tutorial root may take before the training match, in world seconds.</summary>
    public const double IntroTimeoutSeconds = 60;

    /// <summary>How long one lesson may take, its guide's lines included, in world seconds.</summary>
    public const double LessonTimeoutSeconds = 90;

    /// <summary>World seconds a first run's intro and training match take at most, lessons played.</summary>
    public const double Seconds = 240;

    /// <summary>How long the skill stick is held for an energy attack: long enough for every gauge the lesson allows.</summary>
    public const double EnergyHoldSeconds = 2.5;

    /// <summary>Pause between two energy attacks, while the character finishes the last.</summary>
    public const double EnergyPauseSeconds = 1.5;

    /// <summary>
    /// The lessons in order, each named by what its mission box says; a lesson is over when a later one's mission
    /// shows. The energy lessons are held-stick lessons, the others fights or walks.
    /// </summary>
    public static readonly IReadOnlyList<(string Lesson, string Mission, bool Energy)> Lessons =
    [
        ("the first robot", "로봇 처치하기 (0/1)", false),
        ("the energy attack", "에너지 1칸", true),
        ("the super energy attack", "에너지 2칸", true),
        ("the item", "아이템 습득하기", false),
        ("the three robots", "/3)", false),
    ];

    private const int ItemLesson = 3;
    private const int FightLesson = 4;

    /// <summary>Adds the first run's tutorial to <paramref name="script"/>; <paramref name="seed"/> seeds the player's hands.</summary>
    public static ClientScript AddTo(ClientScript script, int seed)
    {
        ArgumentNullException.ThrowIfNull(script);
        var hands = new Hands(new MatchPolicy(seed));
        script.WaitUntil("the tutorial or the lobby", static c => c.SceneRoot is nameof(SceneName.Tutorial) or nameof(SceneName.Lobby), ArrivalTimeoutSeconds)
            .WaitUntil("the training match", static c => c.SceneRoot is nameof(SceneName.InGame) or nameof(SceneName.Lobby), IntroTimeoutSeconds);
        for (var i = 0; i < FightLesson; i++)
        {
            var lesson = i;
            Lesson(script, hands, "the lesson " + Lessons[i].Lesson, mission => IsPast(lesson, mission));
        }

        // The fight lasts as long as the robots do: each robot down is a step of its own, so a long fight still shows
        // progress, and a robot's knock-out may roll on for a while before it dies and counts. Two that fall at once
        // end two steps.
        for (var down = 1; down <= TutorialGameManager.RobotCount; down++)
        {
            var count = down;
            Lesson(script, hands, "the lesson " + Lessons[FightLesson].Lesson + ", robot " + count.ToString(CultureInfo.InvariantCulture), mission => DefeatedOf(mission) >= count);
        }

        return Lesson(script, hands, "the lobby after the training", static _ => false);
    }

    // Waits while the hands play a lesson, until its mission shows what over looks for or the lobby shows.
    private static ClientScript Lesson(ClientScript script, Hands hands, string description, Func<string, bool> over) =>
        script.WaitUntil(description, (c, now) =>
        {
            var inLobby = c.SceneRoot == nameof(SceneName.Lobby);
            var mission = inLobby ? null : c.Input.ReadText(MissionText);
            if (inLobby || (mission is not null && over(mission)))
            {
                hands.LetGo(c);
                return true;
            }

            hands.Step(c, mission, now);
            return false;
        }, LessonTimeoutSeconds);

    /// <summary>
    /// True when the mission <paramref name="mission"/> belongs to a lesson after <paramref name="lesson"/>. Not only the
    /// next: a lesson whose condition already holds when it begins (the item lesson, after an item taken in an earlier
    /// fight) shows its mission for no frame at all before the one after it.
    /// </summary>
    public static bool IsPast(int lesson, string? mission) => LessonOf(mission) > lesson;

    /// <summary>The robots the fight's mission <paramref name="mission"/> counts as defeated ("(2/3)" is 2), or -1 for any other text.</summary>
    public static int DefeatedOf(string? mission)
    {
        if (LessonOf(mission) != FightLesson)
        {
            return -1;
        }

        var close = mission!.LastIndexOf(Lessons[FightLesson].Mission, StringComparison.Ordinal);
        var open = mission.LastIndexOf('(', close);
        return open >= 0 && int.TryParse(mission.AsSpan(open + 1, close - open - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? count : -1;
    }

    /// <summary>The lesson whose mission <paramref name="mission"/> is, or -1 (no mission shows, or another text).</summary>
    public static int LessonOf(string? mission)
    {
        for (var i = 0; mission is not null && i < Lessons.Count; i++)
        {
            if (mission.Contains(Lessons[i].Mission, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The player's hands in the training match: the match policy, or a long hold of the skill stick for an energy lesson.</summary>
    private sealed class Hands(MatchPolicy policy)
    {
        private double _holdUntil = double.NaN;
        private double _nextHold;

        private double _clock;
        private double _lastWaited;

        /// <summary>One look and the hands that follow; <paramref name="waited"/> is the seconds the current script step has waited (the hands keep one clock across steps).</summary>
        public void Step(ClientSandbox client, string? mission, double waited)
        {
            _clock += waited >= _lastWaited ? waited - _lastWaited : waited;
            _lastWaited = waited;
            var now = _clock;
            if (client.Input.IsShown(SkipButton))
            {
                client.Input.Tap(SkipButton);
            }

            var lesson = LessonOf(mission);
            if (lesson < 0 || !Lessons[lesson].Energy)
            {
                ReleaseHold(client);
                var facts = client.Match;

                // The robots that wait for the last lesson stand about: the item lesson walks to the item instead.
                policy.Step(client, lesson == ItemLesson ? facts with { Target = facts.Item is null ? string.Empty : "item", TargetX = facts.Item?[0] ?? 0f, TargetZ = facts.Item?[1] ?? 0f } : facts, now);
                return;
            }

            policy.LetGo(client);
            if (double.IsNaN(_holdUntil) && now >= _nextHold && client.Input.HoldStick(MatchPolicy.SkillStick, 0f, 1f))
            {
                _holdUntil = now + EnergyHoldSeconds;
            }
            else if (!double.IsNaN(_holdUntil) && now >= _holdUntil)
            {
                ReleaseHold(client);
                _nextHold = now + EnergyPauseSeconds;
            }
        }

        public void LetGo(ClientSandbox client)
        {
            ReleaseHold(client);
            policy.LetGo(client);
        }

        private void ReleaseHold(ClientSandbox client)
        {
            if (!double.IsNaN(_holdUntil))
            {
                client.Input.ReleaseStick(MatchPolicy.SkillStick);
                _holdUntil = double.NaN;
            }
        }
    }
}
