using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Constants;
using Tinderwick.Backend.ClientModels;

namespace Pebblerush.Content.Core;

/// <summary>The bot, face, map, game-mode, stat, pet and scene tables.</summary>
public static class DataTableContent
{
    /// <summary>The maps of the starter content; each id is also its engine scene's name.</summary>
    public static readonly string[] MapIds = ["Map_2", "Map_3", "Map_4"];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddTable("AICharacterData", Bots());
        content.AddTable("CharacterFaceUV", Faces());
        content.AddTable("MapData", Maps());
        content.AddTable("GameModeData", Modes());
        content.AddTable("CharacterStatData", Stats());
        content.AddTable("PetData", Pets());
        content.AddTable("SceneData", SceneRows());
    }

    private static AICharacterDataAsset Bots()
    {
        var table = new AICharacterDataAsset();
        foreach (var type in CharacterTableContent.Characters)
        {
            // The robot of the training only wanders and stands; the others hunt, fight and flee.
            var robot = type == CharacterType.TutorialRobot;
            var row = new AICharacter
            {
                CharacterType = type,
                CharacterState =
                [
                    new AIState { Action = AIAction.Move, StateDuration = 3f, Weight = robot ? 0 : 30 },
                    new AIState { Action = AIAction.Roam, StateDuration = 2f, Weight = 10 },
                    new AIState { Action = AIAction.Attack, StateDuration = 1.5f, Weight = robot ? 0 : 40 },
                    new AIState { Action = AIAction.Escape, StateDuration = 1.5f, Weight = robot ? 0 : 10 },
                    new AIState { Action = AIAction.FindItem, StateDuration = 4f, Weight = 10 },
                    new AIState { Action = AIAction.Still, StateDuration = 1f, Weight = robot ? 30 : 5 },
                ],
                NoneEnemyAction = [AIAction.Roam, AIAction.FindItem, AIAction.Still],
                SearchedEnemyState = robot ? [AIAction.Still] : [AIAction.Move, AIAction.Attack, AIAction.Escape],
                Skill_1_Range = 3f,
                Skill_2_Range = 5f,
                Skill_3_Range = 7f,
            };
            row.SetTotalWaight();
            table.m_aiCharacterData_List.Add(row);
        }

        return table;
    }

    private static CharacterFaceUVDataAsset Faces()
    {
        static UVControlData Group(UVControlTarget target, string name, bool loop, string next, params (float U, float V, float Duration)[] frames) => new()
        {
            ControlTarget = target,
            UVGroupName = name,
            Loop = loop,
            NextGroupName = next,
            Action = [.. frames.Select(static frame => new UVActionData { UVPos = new Vector2(frame.U, frame.V), Duration = frame.Duration })],
        };

        return new CharacterFaceUVDataAsset
        {
            m_uvGroup =
            [
                Group(UVControlTarget.Eyes, "Idle_Eyes", true, "", (0f, 0f, 2.5f), (0.25f, 0f, 0.12f)),
                Group(UVControlTarget.Eyes, "Blink", false, "Idle_Eyes", (0.25f, 0f, 0.12f), (0f, 0f, 0.1f)),
                Group(UVControlTarget.Eyes, "Smile_Eyes", false, "Idle_Eyes", (0.5f, 0f, 1.2f)),
                Group(UVControlTarget.Eyes, "Damaged_Eyes", false, "Idle_Eyes", (0.75f, 0f, 0.8f)),
                Group(UVControlTarget.Mouth, "Idle_Mouth", true, "", (0f, 0f, 3f)),
                Group(UVControlTarget.Mouth, "Talk", false, "Idle_Mouth", (0.25f, 0f, 0.15f), (0f, 0f, 0.15f), (0.25f, 0f, 0.15f)),
                Group(UVControlTarget.Mouth, "Smile_Mouth", false, "Idle_Mouth", (0.5f, 0f, 1.2f)),
                Group(UVControlTarget.Mouth, "Damaged_Mouth", false, "Idle_Mouth", (0.75f, 0f, 0.8f)),
            ],
        };
    }

    /// <summary>The map table: each map's id and the gimmicks its loading screen names.</summary>
    public static MapDataAsset Maps() => new()
    {
        MapData_List =
        [
            new MapData { Id = "Map_2", Gimmick_Ids = ["Manhole", "Turret", "Bush"] },
            new MapData { Id = "Map_3", Gimmick_Ids = ["Car", "WarningZone", "MovingPlatform"] },
            new MapData { Id = "Map_4", Gimmick_Ids = ["Ball", "Goal"] },
        ],
    };

    private static GameModeDataAsset Modes() => new() { GameModeData_List = [.. GameModes.All.Select(static mode => mode.ToTableRow())] };

    // Five stat levels above the base; each level adds a tenth of the base regeneration and a twentieth of the gauge.
    // Small maxima so a fall (2), a heal (+2) and the gauge's MP cost matter; at the top level a downed character
    // (about 5 s on the ground) regains 0.3 HP, so a knock-out without HP ends in death.
    private static CharacterStatDataAsset Stats() => new()
    {
        HpRuv = 10,
        HpUpSpeed = 0.04f,
        HpUpSpeedUpRate = 0.1f,
        MpRuv = 3,
        MpUpSpeed = 0.5f,
        MpUpSpeedUpRate = 0.1f,
        FvRuv = 100f,
        FvDownSpeed = 20f,
        FvRuvUpRate = 0.05f,
        // Entry L + 1 is the total of character points at which level L + 1 begins, as the backend levels characters
        // (levels 1 to 10); the store and result screens show the points against it.
        StatLevelUpCpList = [0, 0, 100, 250, 450, 700, 1000, 1400, 1900, 2500, 3200],
        // The backend's prices and top level (5); entry n is the price of reaching level n.
        HpStatLevelUpPriceGoldList = [0, 100, 200, 400, 800, 1600],
        MpStatLevelUpPriceGoldList = [0, 100, 200, 400, 800, 1600],
        FvStatLevelUpPriceGoldList = [0, 100, 200, 400, 800, 1600],
    };

    private static PetDataAsset Pets() => new()
    {
        PriceGold = 1000,
        PetDataList = [.. Enum.GetValues<PetTypeEnum>().Where(static type => type != PetTypeEnum.None).Select(static type => new PetData { PetTypeEnum = type })],
        PetGradeDataList =
        [
            new PetGradeData { PetGradeEnum = PetGradeEnum.C, Duration = 3600f },
            new PetGradeData { PetGradeEnum = PetGradeEnum.B, Duration = 7200f },
            new PetGradeData { PetGradeEnum = PetGradeEnum.A, Duration = 21600f },
            new PetGradeData { PetGradeEnum = PetGradeEnum.S, Duration = 86400f },
        ],
    };

    private static SceneDataAsset SceneRows() => new()
    {
        m_sceneDataList =
        [
            .. Enum.GetValues<SceneName>().Where(static scene => scene != SceneName.None)
                .Select(static scene => new SceneData { SceneName = scene.ToString(), BundleName = "Scenes/" + scene }),
        ],
    };
}
