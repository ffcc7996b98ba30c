namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The charge of the action button as the character and the vehicle count it: one gauge per
/// <c>oneGaugeSeconds</c> held, up to a most, and no more than the points (MP or stamina) pay for; with the
/// skill-turn option a charge held past two gauges and the clear time is dropped.
/// </summary>
internal static class ChargeGauge
{
    /// <summary>The most gauges a charge fills.</summary>
    public const int MaxGauges = 2;

    /// <summary>Gauges a charge held for <paramref name="heldSeconds"/> has filled; a gauge that needs no time is full at once.</summary>
    public static int Gauges(float heldSeconds, float oneGaugeSeconds, int most, int points)
    {
        var steps = oneGaugeSeconds > 0f ? (int)MathF.Floor(heldSeconds / oneGaugeSeconds) : most;
        return Math.Min(Math.Min(steps, most), points);
    }

    /// <summary>Whether a charge held for <paramref name="heldSeconds"/> is dropped unused.</summary>
    public static bool IsHeldTooLong(float heldSeconds, float oneGaugeSeconds, float clearGaugeSeconds) =>
        GameOptionManager._UseSkillRot && heldSeconds >= (2f * oneGaugeSeconds) + clearGaugeSeconds;

    /// <summary>The direction arrow that shows a charge of <paramref name="gauges"/>.</summary>
    public static DirArrowTypeEnum ArrowOf(int gauges) => gauges switch
    {
        2 => DirArrowTypeEnum.Arrow_2,
        1 => DirArrowTypeEnum.Arrow_1,
        _ => DirArrowTypeEnum.Arrow_0,
    };
}
