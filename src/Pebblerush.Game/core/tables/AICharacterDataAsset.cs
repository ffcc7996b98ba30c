using System.Text.Json.Serialization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The bot table: one row per character type, indexed by type when it loads.</summary>
public class AICharacterDataAsset : DataAsset
{
    public List<AICharacter> m_aiCharacterData_List = [];

    /// <summary>Rows by type, built on load; a later row of the same type wins.</summary>
    [JsonIgnore]
    public Dictionary<CharacterType, AICharacter> m_aiCharacterData_Dic { get; } = [];

    /// <summary>The row of a type, or null.</summary>
    public AICharacter? GetAICharacterData(CharacterType type) => m_aiCharacterData_Dic.GetValueOrDefault(type);

    protected override void OnEnabled()
    {
        m_aiCharacterData_Dic.Clear();
        foreach (var row in m_aiCharacterData_List)
        {
            m_aiCharacterData_Dic[row.CharacterType] = row;
        }
    }
}

/// <summary>A bot profile: which behaviours a character takes, for how long and how often, and its release ranges.</summary>
public class AICharacter
{
    public CharacterType CharacterType;
    public List<AIState> CharacterState = [];
    public List<AIAction> NoneEnemyAction = [];
    public List<AIAction> SearchedEnemyState = [];
    public float Skill_1_Range;
    public float Skill_2_Range;
    public float Skill_3_Range;
    public int TotalWeight;

    /// <summary>
    /// The weighted choice among the states whose action is in <paramref name="select"/>; null when none is.
    /// The draw runs from 0 to the weight sum inclusive, so the first state also wins a draw of 0.
    /// </summary>
    public AIState? GetSelectRandomState(List<AIAction> select)
    {
        ArgumentNullException.ThrowIfNull(select);
        var sum = 0;
        AIState? last = null;
        foreach (var state in CharacterState)
        {
            if (select.Contains(state.Action))
            {
                sum += state.Weight;
                last = state;
            }
        }

        if (last is null)
        {
            return null;
        }

        var draw = SharedRandom.Range(0, sum + 1);
        var running = 0;
        foreach (var state in CharacterState)
        {
            if (select.Contains(state.Action))
            {
                running += state.Weight;
                if (running >= draw)
                {
                    return state;
                }
            }
        }

        return last;
    }

    public AIState? GetRandomNoneEnemyState() => GetSelectRandomState(NoneEnemyAction);

    public AIState? GetRandomSearchedEnemyState() => GetSelectRandomState(SearchedEnemyState);

    /// <summary>The weighted choice over every state, drawn from 0 to <see cref="TotalWeight"/> inclusive.</summary>
    public AIState? GetRandomAllState()
    {
        var draw = SharedRandom.Range(0, TotalWeight + 1);
        var running = 0;
        foreach (var state in CharacterState)
        {
            running += state.Weight;
            if (running >= draw)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>Sets <see cref="TotalWeight"/> to the sum of the states' weights.</summary>
    public void SetTotalWaight() => TotalWeight = CharacterState.Sum(static state => state.Weight);
}

/// <summary>One behaviour a bot may take: its action, how long it stays in force, and its relative chance.</summary>
public class AIState
{
    public AIAction Action;
    public float StateDuration;
    public int Weight;
}
