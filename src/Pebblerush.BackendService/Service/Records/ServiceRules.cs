namespace Pebblerush.BackendService.Service.Records;

/// <summary>
/// The service's own economy rules, kept as the title data "Rules" so an operator can retune them without a build.
/// The game never reads them; the values below are the seeded defaults.
/// </summary>
public sealed class ServiceRules
{
    /// <summary>Balances of a new account.</summary>
    public int StartingGold { get; set; } = 3000;

    public int StartingDiamond { get; set; } = 300;

    /// <summary>The character every new account owns (Ruv).</summary>
    public string StarterCharacterItemId { get; set; } = "char_0";

    /// <summary>Rank score per team-battle outcome for the reporting player; a season score never drops below 0.</summary>
    public int WinRankScore { get; set; } = 20;

    public int DrawRankScore { get; set; } = 5;

    public int LoseRankScore { get; set; } = -10;

    /// <summary>Extra rank score for the best server score of the match (ties share it).</summary>
    public int MvpRankScore { get; set; } = 5;

    /// <summary>Gold per team-battle outcome.</summary>
    public int WinGold { get; set; } = 100;

    public int DrawGold { get; set; } = 60;

    public int LoseGold { get; set; } = 40;

    /// <summary>Character points for the character played, per team-battle outcome, and for any gold battle.</summary>
    public int WinCp { get; set; } = 30;

    public int DrawCp { get; set; } = 20;

    public int LoseCp { get; set; } = 15;

    public int GoldBattleCp { get; set; } = 20;

    /// <summary>Total character points at which each level begins: entry i is the start of level i + 1.</summary>
    public List<int> LevelCp { get; set; } = [0, 100, 250, 450, 700, 1000, 1400, 1900, 2500, 3200];

    /// <summary>Stat points granted per level gained.</summary>
    public int SpPerLevel { get; set; } = 1;

    /// <summary>Highest level of each of the three stats.</summary>
    public int MaxStatLevel { get; set; } = 5;

    /// <summary>Gold to reach each stat level: entry n is the price of level n (entry 0 unused).</summary>
    public List<int> StatLevelUpGold { get; set; } = [0, 100, 200, 400, 800, 1600];

    /// <summary>Stat points a stat level-up costs.</summary>
    public int StatLevelUpSp { get; set; } = 1;

    /// <summary>Reward and waiting time per advertisement kind (Interstitial 0, LobbyReward 1, GameResultReward 2).</summary>
    public List<AdRule> Ads { get; set; } =
    [
        new() { Id = 0, Gold = 0, Diamond = 0, CooldownSeconds = 0 },
        new() { Id = 1, Gold = 100, Diamond = 0, CooldownSeconds = 4 * 3600 },
        new() { Id = 2, Gold = 100, Diamond = 0, CooldownSeconds = 60 },
    ];

    /// <summary>Gold a random pet costs, and the weights of the grades C, B, A and S.</summary>
    public int PetPriceGold { get; set; } = 500;

    public List<int> PetGradeWeights { get; set; } = [50, 30, 15, 5];

    /// <summary>Largest roster a settlement may report, and the largest count in any statistic.</summary>
    public int MaxParticipants { get; set; } = 12;

    public int MaxCount { get; set; } = 100000;
}

/// <summary>What one kind of advertisement grants, and how long until it may be rewarded again.</summary>
public sealed class AdRule
{
    public int Id { get; set; }

    public int Gold { get; set; }

    public int Diamond { get; set; }

    public int CooldownSeconds { get; set; }
}
