/*
 * Gathers the text keys named by characters, skins, skills, map gimmicks, modes and party invites,
 * and looks each one up in the Korean sheet. NamedKeys turns them into test cases straight from
 * the content definitions, so no build or engine set-up is needed.
 */
using Com.Quillhaven.Pebblerush;
using Pebblerush.Content.Core;
using Pebblerush.Content.Localization;

namespace Pebblerush.Content.Tests.Localization;

/// <summary>Every text key the packaged tables and the mode registry name has its Korean term: a missing one shows as its raw key.</summary>
public sealed class TermCoverageTests
{
    /// <summary>
    /// Static, so the sheet is read once for all cases; the ordinal comparison makes a key that
    /// differs only in case count as missing.
    /// </summary>
    private static readonly HashSet<string> SheetKeys = KoreanTerms.Sheet().Terms.Select(static term => term.Key).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Each pair becomes its own test case. The owner serves only the failure message, naming what
    /// refers to the key.
    /// </summary>
    public static TheoryData<string, string> NamedKeys()
    {
        var rows = new TheoryData<string, string>();
        foreach (var character in CharacterTableContent.Define(new ContentSet()).CharacterDataList)
        {
            var owner = "character " + character.CharacterType;
            rows.Add(owner, character.CharacterNameKey);
            foreach (var skin in character.HeadSkin_List.Concat(character.BodySkin_List).Concat(character.Weapon_List))
            {
                rows.Add(owner, skin.SkinNameKey);
            }

            foreach (var skill in character.IntroduceData.CharacterSkillIntroduce)
            {
                rows.Add(owner, skill.SkillNameKey);
                rows.Add(owner, skill.SkillExplanationKey);
            }
        }

        foreach (var map in DataTableContent.Maps().MapData_List)
        {
            foreach (var gimmick in map.Gimmick_Ids)
            {
                // Maps hold bare gimmick ids, so the term key is formed here with its prefix.
                rows.Add("map " + map.Id, "Gimmick/" + gimmick);
            }
        }

        foreach (var mode in GameModes.All)
        {
            rows.Add("mode " + mode.Name, mode.MissionText_Id);
        }

        rows.Add("party invite", PUNMyRoomManager.TeamMatchTerm);
        rows.Add("party invite", PUNMyRoomManager.BattleRoyaleTerm);
        return rows;
    }

    [Theory]
    [MemberData(nameof(NamedKeys))]
    public void NamedKey_HasItsKoreanTerm(string owner, string key)
    {
        // Checked first so that a missing name is reported as such, not as an empty key that the
        // sheet lacks.
        Assert.False(string.IsNullOrEmpty(key), owner + " names no key");
        Assert.True(SheetKeys.Contains(key), owner + " names \"" + key + "\", which the Korean sheet lacks");
    }
}
