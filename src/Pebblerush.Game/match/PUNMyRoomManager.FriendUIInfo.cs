using System.Text.Json.Serialization;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

public sealed partial class PUNMyRoomManager
{
    /// <summary>One member slot of the party panel: its panel, nickname, owner icon, remove button, ready mark and 3D model.</summary>
    public sealed class FriendUIInfo
    {
        public int Index;
        public SceneObject? UI_Go;
        public Text? NicknameLabel;
        public SceneObject? LeaderIcon_GO;
        public SceneObject? KickOutBtn_GO;
        public SceneObject? Ready_GO;
        public LobbyCharacterModel? LobbyCharModel;

        /// <summary>The member shown here, or null when the slot is empty.</summary>
        [JsonIgnore]
        public Player? Player { get; set; }

        /// <summary>The owner has confirmed this member ready.</summary>
        [JsonIgnore]
        public bool IsReady { get; set; }

        /// <summary>Shows <paramref name="player"/>: nickname, owner icon, the remove button for the owner, its ready mark and its character.</summary>
        public void Show(Player player, bool isLeader, bool canKick)
        {
            Player = player;
            UI_Go?.SetActive(true);
            if (NicknameLabel is not null)
            {
                NicknameLabel.Value = player.NickName ?? string.Empty;
            }

            LeaderIcon_GO?.SetActive(isLeader);
            KickOutBtn_GO?.SetActive(canKick);
            Ready_GO?.SetActive(IsReady);
            ShowModel();
        }

        /// <summary>Rebuilds the character from the member's "ce" (none when absent).</summary>
        public void ShowModel()
        {
            if (!LobbyCharModel.IsAlive() || Player is null)
            {
                return;
            }

            if (Player.GetCharacterEquipInfo() is { } equip)
            {
                LobbyCharModel.InstantiateCharacter(equip.CharType, equip);
            }
            else
            {
                LobbyCharModel.Clear();
            }
        }

        public void SetReady(bool ready)
        {
            IsReady = ready;
            Ready_GO?.SetActive(ready);
        }

        /// <summary>Empties the slot.</summary>
        public void Clear()
        {
            Player = null;
            IsReady = false;
            UI_Go?.SetActive(false);
            if (LobbyCharModel.IsAlive())
            {
                LobbyCharModel.Clear();
            }
        }
    }
}
