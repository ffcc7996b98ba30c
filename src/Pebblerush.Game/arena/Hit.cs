using Pebblerush.Realtime;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// One hit as every receiver takes it: the strength class, the HP it removes and the network view that carries the
/// attacking hit box (0: no attacker). The one place where a hit is checked and encoded. An offer on the victim's
/// owner is brought into range (a larger hit is clamped, a negative one removes nothing); a hit that arrives from a
/// peer outside the range is refused, so that no wire form can turn a hit into healing or wrap it around.
/// </summary>
public readonly record struct Hit(int Grade, int Damage, int AttackerViewId)
{
    /// <summary>The largest grade and damage: the fields of the character's packed form are signed bytes.</summary>
    public const int MaxGrade = sbyte.MaxValue;

    /// <inheritdoc cref="MaxGrade"/>
    public const int MaxDamage = sbyte.MaxValue;

    /// <summary>A received hit outside the range; counted with the call's name as subject.</summary>
    public static readonly RefusalCause OutOfRange = new("with a hit out of range");

    /// <summary>The largest attacker view id the packed form carries (a signed 16-bit field).</summary>
    public const int MaxAttackerViewId = short.MaxValue;

    /// <summary>
    /// A hit offered by a hit box, in range: grade and damage clamped to 0 and their largest values; an attacker id the
    /// packed form cannot carry names no attacker, rather than another view.
    /// </summary>
    public static Hit Offered(int grade, int damage, int attackerViewId) => new(
        Math.Clamp(grade, 0, MaxGrade),
        Math.Clamp(damage, 0, MaxDamage),
        attackerViewId is >= 0 and <= MaxAttackerViewId ? attackerViewId : 0);

    /// <summary>A hit received as three values; false (refuse it) when any lies outside what <see cref="Offered"/> sends.</summary>
    public static bool TryRead(int grade, int damage, int attackerViewId, out Hit hit)
    {
        hit = new Hit(grade, damage, attackerViewId);
        return grade is >= 0 and <= MaxGrade && damage is >= 0 and <= MaxDamage && attackerViewId is >= 0 and <= MaxAttackerViewId;
    }

    /// <summary>
    /// The check of a hit that arrives as a remote call on <paramref name="view"/>: only its owner decides hits, and
    /// only within the range it sends (a negative damage would heal). Both refusals are counted under
    /// <paramref name="call"/>.
    /// </summary>
    public static bool TryReceive(NetworkView view, in MessageInfo info, string call, int grade, int damage, int attackerViewId, out Hit hit)
    {
        ArgumentNullException.ThrowIfNull(view);
        hit = default;
        if (!view.IsSentByOwner(info, call))
        {
            return false;
        }

        if (TryRead(grade, damage, attackerViewId, out hit))
        {
            return true;
        }

        view.Client.Refusals.Count(call, OutOfRange);
        return false;
    }

    /// <summary><see cref="TryReceive(NetworkView, in MessageInfo, string, int, int, int, out Hit)"/> of the character's packed form.</summary>
    public static bool TryReceive(NetworkView view, in MessageInfo info, string call, int pack, out Hit hit) =>
        TryReceive(view, info, call, Util.UnpackToSByte(pack, 0), Util.UnpackToSByte(pack, 1), Util.UnpackToShort(pack, 2), out hit);

    /// <summary>The character's packed form: bits 0-7 the grade, 8-15 the damage, 16-31 the attacker's view id.</summary>
    public int Pack()
    {
        var pack = Util.PackToInt(0, 0, (sbyte)Grade);
        pack = Util.PackToInt(pack, 1, (sbyte)Damage);
        return Util.PackToInt(pack, 2, (short)AttackerViewId);
    }

    /// <summary>Reads the packed form with sign extension, as sent; false (refuse it) when a field is negative.</summary>
    public static bool TryUnpack(int pack, out Hit hit) =>
        TryRead(Util.UnpackToSByte(pack, 0), Util.UnpackToSByte(pack, 1), Util.UnpackToShort(pack, 2), out hit);
}
