using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Pebblerush.Testing.Scenarios;

namespace Pebblerush.Scenarios.Tests.Scripts;

/// <summary>What the scripted tutorial player saw: the direction's steps in the order they ran.</summary>
public sealed record TutorialPlayFacts(int[] Steps);

/// <summary>
/// Runs inside a game client from the tutorial root on: in the training match it presses skip every frame and does
/// what each lesson waits for (the robots fall, the energy attacks are used, the item is taken).
/// </summary>
public sealed class TutorialPlayScript : SandboxScript
{
    public const string ProbeName = "tutorial.play";

    protected override void Start(IReadOnlyList<string> arguments)
    {
        var player = new SceneObject("TutorialPlayer").AddComponent<Player>();
        Scenes.KeepAcrossLoads(player.SceneObject);
        Probe(ProbeName, () => new TutorialPlayFacts([.. player.Steps]));
    }

    private sealed class Player : Behaviour
    {
        private readonly CurrentStepSkipMsg _skip = new();

        public List<int> Steps { get; } = [];

        protected override void OnUpdate()
        {
            if (GameManagerBase._BaseInstance is not TutorialGameManager { } tutorial || !tutorial.IsAlive() || tutorial.Step < 0)
            {
                return;
            }

            if (Steps.Count == 0 || Steps[^1] != tutorial.Step)
            {
                Steps.Add(tutorial.Step);
            }

            MessageBus.Send(_skip);
            var local = GameManagerBase.LocalPlayerInfo?.CharCore;
            switch (tutorial.Step)
            {
                case 5:
                    Fell(0);
                    break;
                case >= 9 and <= 11 when local is not null && !tutorial.useSkill1:
                    local.SetCharacterState(CharacterStateEnum.Skill_1);
                    break;
                case 15 when local is not null && !tutorial.useSkill2:
                    local.SetCharacterState(CharacterStateEnum.Skill_2);
                    break;
                case 21 when local is not null && !tutorial.useItem:
                    tutorial.OnOnCharUseItem(local, new ItemData());
                    break;
                case 25:
                    Fell(0);
                    Fell(1);
                    Fell(2);
                    break;
            }
        }

        private static void Fell(int k)
        {
            if (GameManagerBase.PlayerInfo_Dic.TryGetValue(TutorialGameManager.FirstRobotId + k, out var robot)
                && robot.CharCore is { } character && character.IsAlive() && character.CharStateEnum != CharacterStateEnum.Dead)
            {
                character.SetCharacterState(CharacterStateEnum.Dead);
            }
        }
    }
}
