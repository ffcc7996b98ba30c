/*
 * Expands three small tables into key and text pairs, which KoreanTerms.Sheet appends after its
 * own terms and the mission texts. The iterator walks the characters in table order and joins the
 * keys from their parts, so a type string is part of a key and not display text. The pairs are not
 * cached: enumerating Terms again builds them again.
 */
namespace Pebblerush.Content.Localization;

/// <summary>
/// The store's Korean terms: character names, head, body and weapon names, the three skills of each character
/// (names and explanations, whose written "\n" the detail page turns into line breaks) and the energy titles.
/// </summary>
internal static class StoreTerms
{
    /// <summary>
    /// Type goes into the keys and Name into the texts, while a skill's position in Skills becomes
    /// its number. A row can't have more skills than Explanations has entries, because both are
    /// read with the same index.
    /// </summary>
    private static readonly (string Type, string Name, string[] Skills)[] Characters =
    [
        ("Ruv", "루브", ["밀치기", "회전 돌진", "대지 강타"]),
        ("Diro", "디로", ["부메랑", "삼연 부메랑", "거대 부메랑"]),
        ("Indian", "인디언", ["도끼 던지기", "불화살", "전사의 함성"]),
        ("Doctor", "닥터", ["주사기", "치료 폭탄", "실험실 폭발"]),
        ("Shadow", "섀도우", ["수리검", "그림자 이동", "암살"]),
        ("Wingstar", "윙스타", ["깃털 날리기", "급강하", "폭풍 날개"]),
        ("Bubbling", "버블링", ["물방울", "거품 감옥", "거품 파도"]),
        ("Vova", "보바", ["망치질", "지진", "회오리 망치"]),
        ("Topo", "토포", ["요요", "요요 채찍", "요요 폭풍"]),
        ("Choi", "최", ["장풍", "연속 장풍", "기공포"]),
        ("TutorialRobot", "훈련 로봇", ["펀치", "돌진", "폭발"]),
    ];

    /// <summary>
    /// Kind is the key part and Word follows the character's name in the text: "Ruv" with "Head"
    /// gives "Skin/Ruv_Head_0" with "루브 기본 머리".
    /// </summary>
    private static readonly (string Kind, string Word)[] Kinds = [("Head", "머리"), ("Body", "옷"), ("Weapon", "무기")];

    private static readonly string[] Explanations =
    [
        "앞의 상대를 공격합니다.\\n에너지를 쓰지 않습니다.",
        "에너지 1칸을 써서 강한 기술을 씁니다.\\n버튼을 길게 눌러 충전하세요.",
        "에너지 2칸을 써서 필살기를 씁니다.\\n맞은 상대는 멀리 날아갑니다.",
    ];

    /// <summary>Every store term.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Terms()
    {
        yield return new("Store/Energy_0", "기본 공격");
        yield return new("Store/Energy_1", "에너지 1칸");
        yield return new("Store/Energy_2", "에너지 2칸");
        foreach (var (type, name, skills) in Characters)
        {
            yield return new("Character/" + type, name);
            foreach (var (kind, word) in Kinds)
            {
                yield return new("Skin/" + type + "_" + kind + "_0", name + " 기본 " + word);
                yield return new("Skin/" + type + "_" + kind + "_1", name + " 특별 " + word);
            }

            for (var i = 0; i < skills.Length; i++)
            {
                // The invariant culture keeps the key the same on every machine; index 2 of "Ruv"
                // gives "Skill/Ruv_2_Name".
                var number = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                yield return new("Skill/" + type + "_" + number + "_Name", skills[i]);
                yield return new("Skill/" + type + "_" + number + "_Desc", Explanations[i]);
            }
        }
    }
}
