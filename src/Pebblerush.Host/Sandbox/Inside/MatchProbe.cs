using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Host.Sandbox.Inside;

/// <summary>
/// Reads <see cref="MatchFacts"/>: what a player sees of its match on screen (the clock, the score, its own
/// character and where the others and the ball are). It only reads; nothing of the match is changed.
/// </summary>
internal static class MatchProbe
{
    private static readonly double[] s_numbers = new double[MatchFacts.NumberSlots];
    private static readonly string?[] s_texts = new string?[MatchFacts.TextSlots];
    private static (int Red, int Blue, string Text) s_score = (-1, -1, string.Empty);
    private static (int Gold, string Text) s_gold = (-1, string.Empty);

    // The match manager seen last, its mode's rule and seating, and its ball if it has one: looked up once per
    // match, every frame of a scripted player otherwise.
    private static GameManagerBase? s_manager;
    private static MatchRule s_rule = MatchRules.GoldBattle;
    private static string s_mode = string.Empty;
    private static TeamBattleFootballGameManager? s_football;
    private static bool s_team;

    // The training never plays on time: its clock counts up from the moment its manager was first seen.
    private static bool s_training;
    private static float s_trainingStart;

    // The match whose deaths are counted, the deaths seen and those without a killer.
    private static GameManagerBase? s_fallsOf;
    private static int s_deaths;
    private static int s_falls;

    private static MapMain? s_itemsOf;
    private static SceneItem[] s_items = [];

    public static MatchFacts Read()
    {
        Write(s_numbers, s_texts);
        return MatchFacts.FromSlots(s_numbers, s_texts);
    }

    /// <summary>The facts <see cref="Read"/> gives, written straight into the slots of <see cref="SandboxPorts.Match"/>.</summary>
    public static void Write(double[] numbers, string?[] texts) => Write(numbers, texts, whole: true);

    /// <summary>The facts of <see cref="SandboxPorts.PlayMatch"/>: those of <see cref="Write(double[], string?[])"/> but the clock and the winner.</summary>
    public static void WritePlay(double[] numbers, string?[] texts) => Write(numbers, texts, whole: false);

    private static void Write(double[] numbers, string?[] texts, bool whole)
    {
        var winner = whole ? Winner() : string.Empty;
        var manager = GameManagerBase._BaseInstance;
        var local = GameManagerBase.LocalPlayerInfo;
        if (!manager.IsAlive() || local?.CharCore is not { } character || !character.IsAlive())
        {
            MatchFacts.None.ToSlots(numbers, texts);
            texts[6] = winner;
            return;
        }

        if (!ReferenceEquals(manager, s_manager))
        {
            s_manager = manager;
            var entry = GameModes.Of(manager.GameModeData);

            // The training settles nothing: its player stands alone, as in the gold battle, and holds no coins.
            s_rule = entry?.Rule ?? MatchRules.GoldBattle;

            // The registry's name: a registered mode has no member of the enum to be named by.
            s_mode = entry?.Name ?? (manager.GameModeData is { } modeData ? EnumText<GameModeEnum>.Of(modeData.GameModeEnum) : string.Empty);
            s_football = manager as TeamBattleFootballGameManager;
            s_team = entry is not null && GameModes.Group(entry.Group).Teams;
            s_training = manager is TutorialGameManager;
            s_trainingStart = Time.RealTimeSinceStartup;
        }

        var football = s_football;
        var position = character.Transform.Position;
        var (target, at) = Nearest(football, local, position);
        MatchFacts.WriteSlots(
            numbers,
            texts,
            inMatch: true,
            mode: s_mode,
            map: manager.MapData?.Id ?? string.Empty,
            state: EnumText<GameState>.Of(manager._gameState),
            clock: !whole ? 0 : s_training ? (int)(Time.RealTimeSinceStartup - s_trainingStart) : (int)MathF.Ceiling(manager.RemainingTime),
            team: s_team ? EnumText<TeamType>.Of(local.TeamEnum) : "none",
            score: Score(manager, local),
            hp: character.Hp,
            kills: local.KillCount,
            deaths: local.DeadCount,
            dead: character.IsDead,
            x: position.X,
            z: position.Z,
            target: target,
            targetX: at.X,
            targetZ: at.Z,
            damageDealt: local.AttackAmount,
            damageTaken: local.DamagedAmount,
            winner: winner,
            ballHolder: BallHolder(football),
            item: OfferedItem(position),
            self: local.InGameID,
            falls: Falls(manager, local, character));
    }

    /// <summary>
    /// The local player's deaths without a killer so far in this match: a death books its killer (none for a fall or a
    /// hazard) until the next, and the player's script reads the facts every frame, so each death is seen with its own.
    /// </summary>
    private static int Falls(GameManagerBase manager, PlayerInfo local, PlayerManager character)
    {
        if (!ReferenceEquals(manager, s_fallsOf))
        {
            s_fallsOf = manager;
            s_deaths = 0;
            s_falls = 0;
        }

        if (local.DeadCount > s_deaths)
        {
            s_falls += character.KillerPuppet is null || ReferenceEquals(character.KillerPuppet, local) ? local.DeadCount - s_deaths : 0;
            s_deaths = local.DeadCount;
        }

        return s_falls;
    }

    /// <summary>
    /// Where the nearest item that can be taken now lies, as x and z, or null: one a spot offers or a broken crate
    /// dropped. The map's items are gathered once per map; a dropped item leaves its crate but stays in the list.
    /// </summary>
    private static (float X, float Z)? OfferedItem(Vector3 from)
    {
        if (MapMain.Instance is not { } map || !map.IsAlive())
        {
            return null;
        }

        if (!ReferenceEquals(map, s_itemsOf))
        {
            s_itemsOf = map;
            s_items = map.SceneObject.GetComponentsInChildren<SceneItem>(includeInactive: true);
        }

        (float X, float Z)? nearest = null;
        var best = float.MaxValue;
        foreach (var item in s_items)
        {
            if (item.IsAlive() && item.IsActiveAndEnabled && !item.IsTaken && !item.IsSendRequest
                && Vector3.DistanceSquared(from, item.Transform.Position) is var distance && distance < best)
            {
                best = distance;
                nearest = (item.Transform.Position.X, item.Transform.Position.Z);
            }
        }

        return nearest;
    }

    private static string Score(GameManagerBase manager, PlayerInfo local)
    {
        var score = s_rule.Score(manager, local);
        return score.IsGold ? GoldScore(score.Red) : TeamScore(score.Red, score.Blue);
    }

    /// <summary>"gold 140", made again only when it changed.</summary>
    private static string GoldScore(int gold)
    {
        if (s_gold.Gold != gold)
        {
            s_gold = (gold, "gold " + Text(gold));
        }

        return s_gold.Text;
    }

    /// <summary>"red 2 blue 1", made again only when a count changed: the scripted players read it every frame.</summary>
    private static string TeamScore(int red, int blue)
    {
        if (s_score.Red != red || s_score.Blue != blue)
        {
            s_score = (red, blue, "red " + Text(red) + " blue " + Text(blue));
        }

        return s_score.Text;
    }

    /// <summary>The ball in football, else the nearest opponent standing (anyone else in the gold battle).</summary>
    private static (string Kind, Vector3 At) Nearest(TeamBattleFootballGameManager? football, PlayerInfo local, Vector3 from)
    {
        if (football is not null && RealtimeNetwork.FindView(football.BallViewId) is { } ball && ball.IsAlive())
        {
            return ("ball", ball.Transform.Position);
        }

        var team = s_team;
        var best = float.MaxValue;
        var at = Vector3.Zero;
        foreach (var info in GameManagerBase.PlayerInfo_Dic.Values)
        {
            // A downed character (no HP left, its knock-out playing out) is left alone: a hit would only prolong it.
            // So is one standing by for its turn (the training robots before their lesson).
            if (ReferenceEquals(info, local) || (team && info.TeamNr == local.TeamNr) || info.CharCore is not { } other || !other.IsAlive() || other.IsDead || other.Hp <= 0
                || other.CharStateEnum == CharacterStateEnum.Ready)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(from, other.Transform.Position);
            if (distance < best)
            {
                best = distance;
                at = other.Transform.Position;
            }
        }

        return best < float.MaxValue ? ("opponent", at) : (string.Empty, Vector3.Zero);
    }

    private static int BallHolder(TeamBattleFootballGameManager? football) =>
        football is not null && RealtimeNetwork.FindView(football.BallViewId)?.GetComponent<SceneProp>() is { } ball && ball.IsAlive()
            ? ball.Ownership.OwnerPuppet?.InGameID ?? 0
            : 0;

    /// <summary>The result screen's settled winner: a team, or the gold battle's first place; "" until settled.</summary>
    private static string Winner()
    {
        // The screen's content is only loaded with the result root: the scene-wide search (a walk of every object,
        // read at every frame of a scripted player) waits for that root.
        if (!SceneManager.isAlive || SceneManager.Instance.GetRoot(SceneName.Result) is null)
        {
            return string.Empty;
        }

        return Scenes.FindFirstOfType<ResultContent>()?.Container switch
        {
            TeamBattleResultContainer { m_WinTeam: not WinTeamType.None } team => EnumText<WinTeamType>.Of(team.m_WinTeam),
            BattleRoyaleResultContainer { m_recvedData: true, m_Playerinfos: [var first, ..] } => first.Nickname,
            _ => string.Empty,
        };
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
