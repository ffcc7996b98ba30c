namespace Tinderwick.Backend.ClientModels;

/// <summary>A character the store offers, with its skins and weapons.</summary>
public class CharacterStoreItem
{
}

/// <summary>What a catalogue item or a reward grants.</summary>
public class Goods
{
}

public class RankRewardTableItem
{
}

/// <summary>A character's level-up after a match or a reward.</summary>
public class CharacterLevelUpResultInfo
{
}
