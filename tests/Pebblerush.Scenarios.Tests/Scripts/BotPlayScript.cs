using Com.Quillhaven.Pebblerush;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>One client's view of the bots of its match.</summary>
/// <param name="Ids">The bots' in-match ids, in roster order.</param>
/// <param name="X">Each bot's root position, x (0 before its character exists).</param>
/// <param name="Z">Each bot's root position, z.</param>
/// <param name="Skills">How many skill states each bot has entered on this client since the script first saw it.</param>
/// <param name="Damage">The hit points each bot has taken off others, as this client counts them.</param>
/// <param name="Deaths">Each bot's death count.</param>
public sealed record BotFacts(int[] Ids, float[] X, float[] Z, int[] Skills, int[] Damage, int[] Deaths);

/// <summary>Runs inside a game client: answers <see cref="BotFacts"/> about the bots of the match it plays.</summary>
public sealed class BotPlayScript : SandboxScript
{
    public const string ProbeName = "bots.play";

    // Skill states counted per character, from the first probe that saw it.
    private static readonly Dictionary<PlayerManager, int[]> s_skills = [];

    protected override void Start(IReadOnlyList<string> arguments) => Probe(ProbeName, static () =>
    {
        var bots = GameManagerBase.PuppetList.Where(static p => p.IsAI).ToList();
        foreach (var character in bots.Select(static p => p.CharCore).OfType<PlayerManager>())
        {
            if (!s_skills.ContainsKey(character))
            {
                var count = new int[1];
                s_skills[character] = count;
                character.OnChangeCharStateCall += c =>
                {
                    if (c.CharStateEnum is CharacterStateEnum.Skill_0 or CharacterStateEnum.Skill_1 or CharacterStateEnum.Skill_2)
                    {
                        count[0]++;
                    }
                };
            }
        }

        return new BotFacts(
            [.. bots.Select(static p => p.InGameID)],
            [.. bots.Select(static p => p.CharCore?.Transform.Position.X ?? 0f)],
            [.. bots.Select(static p => p.CharCore?.Transform.Position.Z ?? 0f)],
            [.. bots.Select(static p => p.CharCore is { } c && s_skills.TryGetValue(c, out var n) ? n[0] : 0)],
            [.. bots.Select(static p => p.AttackAmount)],
            [.. bots.Select(static p => p.DeadCount)]);
    });
}
