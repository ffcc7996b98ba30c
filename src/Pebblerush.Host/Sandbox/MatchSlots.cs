namespace Pebblerush.Host.Sandbox;

/// <summary>
/// The slots of <see cref="SandboxPorts.Match"/> read as facts, in the places <see cref="MatchFacts.WriteSlots"/>
/// writes them. It only views the arrays: a reader that fills them again sees the new facts, and
/// <see cref="ToFacts"/> makes the record of what they hold now.
/// </summary>
public readonly struct MatchSlots(double[] numbers, string?[] texts)
{
    /// <summary>Slots of their own, empty: outside a match.</summary>
    public static MatchSlots Create() => new(new double[MatchFacts.NumberSlots], new string?[MatchFacts.TextSlots]);

    public bool InMatch => numbers[0] != 0;

    public int Clock => (int)numbers[1];

    public int Hp => (int)numbers[2];

    public int Kills => (int)numbers[3];

    public int Deaths => (int)numbers[4];

    public bool Dead => numbers[5] != 0;

    public float X => (float)numbers[6];

    public float Z => (float)numbers[7];

    public float TargetX => (float)numbers[8];

    public float TargetZ => (float)numbers[9];

    public int DamageDealt => (int)numbers[10];

    public int DamageTaken => (int)numbers[11];

    public int BallHolder => (int)numbers[12];

    public int Self => (int)numbers[16];

    public int Falls => (int)numbers[17];

    public float[]? Item => HasItem ? [ItemX, ItemZ] : null;

    /// <summary>Whether an item can be taken; <see cref="ItemX"/> and <see cref="ItemZ"/> say where, without an array per read.</summary>
    public bool HasItem => numbers[13] != 0;

    public float ItemX => (float)numbers[14];

    public float ItemZ => (float)numbers[15];

    public string Mode => texts[0] ?? string.Empty;

    public string Map => texts[1] ?? string.Empty;

    public string State => texts[2] ?? string.Empty;

    public string Team => texts[3] ?? string.Empty;

    public string Score => texts[4] ?? string.Empty;

    public string Target => texts[5] ?? string.Empty;

    public string Winner => texts[6] ?? string.Empty;

    internal double[] Numbers => numbers;

    internal string?[] Texts => texts;

    /// <summary>True when both hold the same facts.</summary>
    public bool SameAs(MatchSlots other) => numbers.AsSpan().SequenceEqual(other.Numbers) && texts.AsSpan().SequenceEqual(other.Texts);

    /// <summary>Copies the facts into <paramref name="other"/>'s slots.</summary>
    public void CopyTo(MatchSlots other)
    {
        numbers.CopyTo(other.Numbers, 0);
        texts.CopyTo(other.Texts, 0);
    }

    /// <summary>The facts the slots hold now.</summary>
    public MatchFacts ToFacts() =>
        new(InMatch, Mode, Map, State, Clock, Team, Score, Hp, Kills, Deaths, Dead, X, Z, Target, TargetX, TargetZ, DamageDealt, DamageTaken, Winner, BallHolder)
        {
            Item = Item,
            Self = Self,
            Falls = Falls,
        };
}
