/*
 * Tests how the tutorial's progress is read from its Korean mission text alone. LessonOf turns the
 * text into a lesson index, IsPast compares that with the lesson being played, and DefeatedOf
 * reads the count in the last fight.
 */
using Pebblerush.Host.Driving;

namespace Pebblerush.Host.Tests.Driving;

/// <summary>
/// A lesson is past only when the text names one with a higher index: during lesson 2, the item
/// mission (3) or the fight (4) ends it, while the missions of lessons 1 and 2 do not. Empty or
/// null text proves nothing and leaves the lesson open.
/// </summary>
public sealed class TutorialPlayTests
{
    /// <summary>
    /// The first and the last lesson share their words, and only the total tells them apart: (0/1)
    /// is lesson 0, and (0/3) or (2/3) is lesson 4. Missing text gives -1.
    /// </summary>
    [Theory]
    [InlineData("전방에 나타난\n로봇 처치하기 (0/1)", 0)]
    [InlineData("에너지 1칸을 모아\n에너지 어택 사용하기", 1)]
    [InlineData("에너지 2칸을 모아\n슈퍼 에너지 어택 사용하기", 2)]
    [InlineData("생성된 아이템 근처로\n이동해서 아이템 습득하기", 3)]
    [InlineData("전방에 나타난\n로봇 처치하기 (0/3)", 4)]
    [InlineData("전방에 나타난\n로봇 처치하기 (2/3)", 4)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void Mission_NamesItsLesson(string? mission, int lesson) => Assert.Equal(lesson, TutorialPlay.LessonOf(mission));

    // The item lesson ends in the frame it begins when an item was taken earlier: its mission never shows, and the
    // super energy lesson before it must still end on the fight's.
    [Theory]
    [InlineData(0, "에너지 1칸을 모아\n에너지 어택 사용하기", true)]
    [InlineData(2, "생성된 아이템 근처로\n이동해서 아이템 습득하기", true)]
    [InlineData(2, "전방에 나타난\n로봇 처치하기 (0/3)", true)]
    [InlineData(2, "전방에 나타난\n로봇 처치하기 (1/3)", true)]
    [InlineData(3, "전방에 나타난\n로봇 처치하기 (0/3)", true)]
    [InlineData(2, "에너지 2칸을 모아\n슈퍼 에너지 어택 사용하기", false)]
    [InlineData(2, "에너지 1칸을 모아\n에너지 어택 사용하기", false)]
    [InlineData(1, "", false)]
    [InlineData(1, null, false)]
    public void Lesson_IsPastOnceALaterMissionShows(int lesson, string? mission, bool past) => Assert.Equal(past, TutorialPlay.IsPast(lesson, mission));

    /// <summary>
    /// The number before the slash counts only in the fight for three robots. The first lesson's
    /// (0/1) gives -1, not 0, so it cannot pass for a fight that has just begun.
    /// </summary>
    [Theory]
    [InlineData("전방에 나타난\n로봇 처치하기 (0/3)", 0)]
    [InlineData("전방에 나타난\n로봇 처치하기 (2/3)", 2)]
    [InlineData("전방에 나타난\n로봇 처치하기 (3/3)", 3)]
    [InlineData("전방에 나타난\n로봇 처치하기 (0/1)", -1)]
    [InlineData("생성된 아이템 근처로\n이동해서 아이템 습득하기", -1)]
    [InlineData(null, -1)]
    public void FightMission_CountsTheRobotsDefeated(string? mission, int defeated) => Assert.Equal(defeated, TutorialPlay.DefeatedOf(mission));
}
