using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;
using Pebblerush.Platform.Localization;

namespace Pebblerush.Content.Localization;

/// <summary>
/// The Korean term sheet the game is packaged with, written as the text resource "Localization/KR" that the localiser
/// loads on first use. Each screen adds the terms it names here as it is built.
/// </summary>
public static class KoreanTerms
{
    /// <summary>The sheet's language code, which is also the text of "Global/Loc".</summary>
    public const string Language = "KR";

    private static readonly KeyValuePair<string, string>[] Terms =
    [
        new("Global/Loc", Language),
        new("LoadDesc/Desc_0", "상대를 밀어 떨어뜨리면 점수를 얻습니다."),
        new("LoadDesc/Desc_1", "스킬 버튼을 길게 누르면 더 멀리 던질 수 있습니다."),
        new("LoadDesc/Desc_2", "맵의 함정을 이용해 상대를 쓰러뜨려 보세요."),
        new("LoadDesc/Desc_3", "파워업 아이템을 먹으면 잠시 동안 더 세게 공격합니다."),
        new("LoadDesc/Desc_4", "체력이 적을 때는 회복 아이템을 찾아보세요."),
        new("LoadDesc/Desc_5", "풀숲에 숨으면 상대에게 보이지 않습니다."),
        new("LoadDesc/Desc_6", "골드 배틀에서는 골드를 더 많이 모은 팀이 이깁니다."),
        new("LoadDesc/Desc_7", "캐릭터마다 스킬이 다르니 여러 캐릭터를 써 보세요."),
        new("Nickname/nickname_0", "말랑돌이"),
        new("Nickname/nickname_1", "통통이"),
        new("Nickname/nickname_2", "굴러굴러"),
        new("Nickname/nickname_3", "조약돌"),
        new("Nickname/nickname_4", "데굴이"),
        new("Nickname/nickname_5", "몽글이"),
        new("Nickname/nickname_6", "반들이"),
        new("Nickname/nickname_7", "자갈왕"),
        new("Nickname/nickname_8", "동글동글"),
        new("Nickname/nickname_9", "돌멩이"),
        new("Nickname/nickname_10", "콩콩이"),
        new("Nickname/nickname_11", "매끈이"),
        new("UI/FaintNoticeMessage", "<color=#{0}>{1}</color>에게 쓰러졌습니다!"),
        new("UI/FaintOtherObject", "장애물"),
        new("Gimmick/Manhole", "맨홀에 빠지면 잠시 후 다른 곳으로 튀어나옵니다."),
        new("Gimmick/Turret", "포탑이 주기적으로 포탄을 쏩니다."),
        new("Gimmick/Bush", "풀숲에 들어가면 상대에게 보이지 않습니다."),
        new("Gimmick/Car", "도로를 지나는 자동차에 부딪히면 날아갑니다."),
        new("Gimmick/WarningZone", "경고 구역에는 곧 공격이 떨어집니다."),
        new("Gimmick/MovingPlatform", "움직이는 발판 위에서 떨어지지 않게 조심하세요."),
        new("Gimmick/Ball", "공을 차서 상대 골대에 넣으세요."),
        new("Gimmick/Goal", "골을 넣으면 팀 점수가 올라갑니다."),
        new("Popup/NoGold", "골드가 부족합니다."),
        new("Popup/EnterRoomName", "방 번호를 입력하세요."),
        new("Popup/RoomNrPlaceholder", "여섯 자리 숫자"),
        new("Popup/Kicked", "방에서 추방되었습니다."),
        new("Popup/KickPlayer", "{0}님을 추방하시겠습니까?"),
        new("UI/RoomName", "방 번호 {0}"),
        new("UI/Invite_Desc", "{0}님이 {1}에 초대합니다! 방 번호: {2}"),
        new("UI/GameMode_TeamMatch", "팀 배틀"),
        new("UI/GameMode_BattleRoyale", "골드 배틀"),
    ];

    /// <summary>The sheet as it is packaged: with the mission text of every mode of the registry, which comes with its entry.</summary>
    public static TermSheet Sheet() => new(Language, Terms.Concat(MissionTerms()).Concat(StoreTerms.Terms()));

    private static IEnumerable<KeyValuePair<string, string>> MissionTerms() =>
        GameModes.All.Where(static mode => mode.MissionText is not null).Select(static mode => new KeyValuePair<string, string>(mode.MissionText_Id, mode.MissionText!));

    /// <summary>Adds the sheet to the packaged resources.</summary>
    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Resources.Add(Localizer.ResourceFolder + "/" + Language, new TextAsset(Language, Sheet().ToJson()));
    }
}
