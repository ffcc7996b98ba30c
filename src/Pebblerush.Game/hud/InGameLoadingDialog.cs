/*
 * Fills the loading screen of a match in one pass from OnLoad. A mode whose seating is None leaves
 * the template as it is; otherwise SetData writes the pictures and texts of the room's map, and
 * UpdateSlots seats the participants from GameManagerBase.PuppetList. The seating of the current
 * mode decides between one list in roster order and two team columns built by FillColumn.
 */
using System.Globalization;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One gimmick description of the loading screen.</summary>
[Serializable]
public sealed class GimmickSlot
{
    public SceneObject? GO;
    public Image? Icon_Image;
    public Text? Desc_Text;
}

/// <summary>
/// The match's loading screen, filled once at load from the room's map, the current mode and the roster: the map
/// picture and name, a tip, the two gimmicks, the mission and one slot per participant (team columns by uniform
/// number, or the gold battle's list in roster order).
/// </summary>
public sealed class InGameLoadingDialog : IDialog
{
    public const string MapImagePrefix = "MapImage/";

    public RawImage? ScreenImage;
    public Image? MapName_Image;
    public Text? LoadDesc_Label;
    public int m_totalLoadDescCount;
    public List<LoadingPlayerSlot> RedTeamSlots = [];
    public List<LoadingPlayerSlot> BlueTeamSlots = [];
    public List<LoadingPlayerSlot> GoldBattleSlots = [];
    public List<GimmickSlot> GimmickSlots = [];
    public Image? RedTeamBG;
    public Image? BlueTeamBG;
    public Sprite? CoinModeTeamBG;
    public Text? MissionDesc_Label;

    public void SetData(MapData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // For a map id "M1" the folder is "MapImage/M1/" and the name picture is "M1_Name_" plus
        // the translation of Global/Loc, so each language can have its own picture.
        var folder = MapImagePrefix + data.Id + "/";
        if (MapName_Image is not null)
        {
            var nameImage = data.Id + "_Name_" + Localizer.GetTranslation("Global/Loc");
            MapName_Image.Sprite = Util.GetSpriteOnAssetBundle(folder + nameImage, nameImage);
            // The native size comes from the sprite, so it has to be applied after the sprite is
            // assigned.
            MapName_Image.SetNativeSize();
        }

        m_totalLoadDescCount = Localizer.GetTermCount("LoadDesc");
        // The tick count is far larger than an int; unchecked keeps its low 32 bits as the seed
        // instead of throwing on overflow.
        SharedRandom.InitState(unchecked((int)LocalClock.Now.Ticks));
        // The upper bound stays at 1 or more, so a LoadDesc category without terms still gives a
        // usable range.
        var tip = SharedRandom.Range(0, Math.Max(1, m_totalLoadDescCount));
        ResultWidgets.SetText(LoadDesc_Label, Localizer.GetTranslation("LoadDesc/Desc_" + tip.ToString(CultureInfo.InvariantCulture)));
        AssetBundleLoader.Instance.Load<Texture>(folder + data.Id, data.Id, asset =>
        {
            if (asset is Texture texture && ScreenImage is not null)
            {
                ScreenImage.Texture = texture;
            }
        });

        // Stops at the shortest of two, the map's gimmicks and the slots: a map with one gimmick
        // fills slot 0 and leaves slot 1 as the template has it.
        for (var k = 0; k < 2 && k < data.Gimmick_Ids.Length && k < GimmickSlots.Count; k++)
        {
            var id = data.Gimmick_Ids[k];
            var slot = GimmickSlots[k];
            slot.GO?.SetActive(true);
            if (slot.Icon_Image is not null)
            {
                slot.Icon_Image.Sprite = Util.GetSpriteOnAssetBundle(InGameContent.ResourceBundle, id);
            }

            ResultWidgets.SetText(slot.Desc_Text, Localizer.GetTranslation("Gimmick/" + id));
        }

        if (DataManager.Instance.CurGameModeData is { } mode)
        {
            ResultWidgets.SetText(MissionDesc_Label, Localizer.GetTranslation(mode.MissionText_Id));
        }
    }

    public void UpdateSlots()
    {
        var roster = GameManagerBase.PuppetList;
        if (GameModes.GroupOf(DataManager.Instance.CurGameModeData).Seating == GameModeSeating.Alone)
        {
            // Participants beyond the number of slots are not shown, and slots beyond the roster
            // are not touched.
            for (var i = 0; i < roster.Count && i < GoldBattleSlots.Count; i++)
            {
                var slot = GoldBattleSlots[i];
                slot.SceneObject.SetActive(true);
                // Without a table row the slot is still shown and marked local or not, but keeps
                // the template's name and picture.
                if (HudTables.TryGetCharacterData(roster[i].CharacterType, out var row))
                {
                    slot.Init(roster[i].Nickname, row);
                }

                slot.SetLocal(roster[i].IsLocal);
            }

            foreach (var bg in (Image?[])[RedTeamBG, BlueTeamBG])
            {
                if (bg is not null)
                {
                    bg.Sprite = CoinModeTeamBG;
                }
            }

            if (RedTeamBG is not null)
            {
                var euler = RedTeamBG.Transform.LocalEulerAngles;
                // Both backgrounds share one sprite here; half a turn about Y mirrors the red one,
                // and the other two angles are kept.
                RedTeamBG.Transform.LocalEulerAngles = euler with { Y = 180f };
            }

            return;
        }

        FillColumn(BlueTeamSlots, TeamType.blue, roster);
        FillColumn(RedTeamSlots, TeamType.red, roster);
    }

    protected override void OnLoad()
    {
        // A mode that seats no one (the training) introduces itself with its own direction: no roster to show.
        var mode = DataManager.Instance.CurGameModeData;
        if (mode is not null && GameModes.GroupOf(mode).Seating == GameModeSeating.None)
        {
            return;
        }

        // With no room or no map only the map part is skipped; the slots are filled all the same.
        if (RealtimeNetwork.CurrentRoom is { } room && GameManagerBase.MatchRoom(room).MapData is { } map)
        {
            SetData(map);
        }

        UpdateSlots();
    }

    /// <summary>
    /// The index in the column is the uniform number: slot 2 shows the team's participant whose
    /// UniformNr is 2. If two share a number, Find takes the first in the roster; a number beyond
    /// the column is not shown.
    /// </summary>
    private static void FillColumn(List<LoadingPlayerSlot> column, TeamType team, List<PlayerInfo> roster)
    {
        for (var j = 0; j < column.Count; j++)
        {
            var slot = column[j];
            var puppet = roster.Find(p => p.TeamEnum == team && p.UniformNr == j);
            if (puppet is null)
            {
                // An empty seat is reset through None, unlike a participant without a table row,
                // whose slot is shown as the template has it.
                slot.None();
                continue;
            }

            slot.SceneObject.SetActive(true);
            if (HudTables.TryGetCharacterData(puppet.CharacterType, out var row))
            {
                slot.Init(puppet.Nickname, row);
            }
        }
    }
}
