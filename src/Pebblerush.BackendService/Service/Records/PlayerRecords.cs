namespace Pebblerush.BackendService.Service.Records;

// Read-only player data as the game reads it: member names are the JSON keys, exactly (single letters included).

/// <summary>"Profile".</summary>
public sealed class ProfileData
{
    public string UserId { get; set; } = string.Empty;

    public string? DisplayName { get; set; }

    public string IconKey { get; set; } = string.Empty;
}

/// <summary>"Char": the growth record of every owned character.</summary>
public sealed class CharData
{
    public List<CharRow> Datas { get; set; } = [];
}

/// <summary>One character's growth: rank points, level, character points, stat points and the three stat levels.</summary>
public sealed class CharRow
{
    public int Id { get; set; }

    public int Rp { get; set; }

    public int Lv { get; set; } = 1;

    public int Cp { get; set; }

    public int Sp { get; set; }

    public int Hp { get; set; }

    public int Mp { get; set; }

    public int Fv { get; set; }
}

/// <summary>"Equip": what each owned character wears.</summary>
public sealed class EquipData
{
    public List<EquipRow> EquipDatas { get; set; } = [];
}

/// <summary>Character number, head skin, body skin and weapon.</summary>
public sealed class EquipRow
{
#pragma warning disable IDE1006 // the game reads these one-letter keys
    public int c { get; set; }

    public int h { get; set; }

    public int b { get; set; }

    public int w { get; set; }
#pragma warning restore IDE1006
}

/// <summary>"RankStat" and "RankStatArchive": rank-stat codes per region.</summary>
public sealed class RankStatData
{
    public List<RankStatRegion> Datas { get; set; } = [];

    public RankStatRegion Region(string region)
    {
        var entry = Datas.FirstOrDefault(data => data.Region == region);
        if (entry == null)
        {
            entry = new RankStatRegion { Region = region };
            Datas.Add(entry);
        }

        return entry;
    }
}

public sealed class RankStatRegion
{
    public string Region { get; set; } = string.Empty;

    public List<string> Codes { get; set; } = [];
}

/// <summary>"RankReward": the season's rewards the player has reached, and whether each was claimed.</summary>
public sealed class RankRewardData
{
    public int LeaderboardVersion { get; set; }

    public List<RankRewardClaim> RewardDatas { get; set; } = [];
}

public sealed class RankRewardClaim
{
    public int Id { get; set; }

    public bool IsGet { get; set; }
}

/// <summary>"Ads": per advertisement kind, the time from which it may be rewarded again.</summary>
public sealed class AdsData
{
    public List<AdsRow> Datas { get; set; } = [];
}

public sealed class AdsRow
{
    public int Id { get; set; }

    public string Tstamp { get; set; } = string.Empty;
}

/// <summary>The custom data "Pet" of a weapon instance.</summary>
public sealed class PetData
{
    public int Id { get; set; }

    public int Grade { get; set; }
}
