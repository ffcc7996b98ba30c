using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A player's staked gold "gd", and the reset of all of a player's properties.</summary>
public static class PhotonPlayerExtension
{
    public static readonly string GoldProp = "gd";

    /// <summary>Removes every custom property of the player in one update.</summary>
    public static void ResetCustomProperties(this Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var table = PUNUtil.GetTempHashtable();
        foreach (var key in player.CustomProperties.Keys)
        {
            table[key] = null;
        }

        player.SetCustomProperties(table);
    }

    public static void SetGold(this Player player, int gold)
    {
        ArgumentNullException.ThrowIfNull(player);
        var table = PUNUtil.GetTempHashtable();
        table[GoldProp] = gold;
        player.SetCustomProperties(table);
    }

    /// <summary>"gd", or 0 when the player staked none.</summary>
    public static int GetGold(this Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        return PUNUtil.TryRead(player.CustomProperties, GoldProp, out int gold) ? gold : 0;
    }
}
