using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>Runs inside a game client: answers the running match's state and ends a gold battle early when told.</summary>
public sealed class GoldBattleEndScript : SandboxScript
{
    public const string ProbeName = "gold.end";

    /// <summary>Runs inside the client: its player presses the give-up button.</summary>
    public static void GiveUp() => MessageBus.Send(new OnClick_GiveUpMsg());

    /// <summary>Runs inside the master client: every bot, whose owner it is, takes a hit of all its HP.</summary>
    public static void KnockOutBots()
    {
        foreach (var bot in GameManagerBase.PuppetList.Where(static p => p.IsAI && p.CharCore is not null))
        {
            bot.CharCore!.OnHitDamage(1, bot.CharCore.Hp, 0);
        }
    }

    protected override void Start(IReadOnlyList<string> arguments)
        => Probe(ProbeName, static () => GameManagerBase._BaseInstance?._gameState.ToString() ?? string.Empty);
}
