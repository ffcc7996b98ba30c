/*
 * Sets up a shared base for tests of launched cores: construction runs CharacterTest with skills
 * and then builds the LaunchScenario arena, while the members forward to LaunchScenario so that
 * subclasses and that helper use the same ids and match setup.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Game.Tests.Character;

namespace Pebblerush.Game.Tests.Skills;

/// <summary>The real templates with their skills, over the launch scenarios' floor, for tests of the launched cores.</summary>
public abstract class LaunchTest : CharacterTest
{
    internal const int Player = LaunchScenario.Player;
    internal const int Mate = LaunchScenario.Mate;
    internal const int Enemy = LaunchScenario.Enemy;

    /// <summary>
    /// The base constructor runs first, so the arena is built after CharacterTest has finished its
    /// own setup.
    /// </summary>
    protected LaunchTest()
        : base(withSkills: true) => LaunchScenario.Arena();

    internal static CharacterMatch Match(int clients, CharacterType type, System.Numerics.Vector3 enemyAt, System.Numerics.Vector3 mateAt) =>
        LaunchScenario.Match(clients, type, enemyAt, mateAt);

    internal static void OnClientLayers(CharacterMatch match) => LaunchScenario.OnClientLayers(match);

    internal static List<PlayerManager> Copies(CharacterMatch match, int id) => LaunchScenario.Copies(match, id);
}
