namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>One direction's set of channels: move, rotate, scale and fade.</summary>
public class IDialogAnimations
{
    public MoveAniStruct m_MoveAni = new();
    public RotateAniStruct m_RotateAni = new();
    public ScaleAniStruct m_ScaleAni = new();
    public FadeAniStruct m_FadeAni = new();

    /// <summary>The set's length as last computed.</summary>
    public float m_totalDuration { get; private set; }

    /// <summary>Computes and keeps the set's length.</summary>
    public void SetTotalDuration() => m_totalDuration = GetTotalAnimationDuration();

    /// <summary>The longest delay plus duration of the used channels; never below 0.</summary>
    public float GetTotalAnimationDuration()
    {
        var total = 0f;
        foreach (var record in (ReadOnlySpan<BaseAnimationStruct>)[m_MoveAni, m_RotateAni, m_ScaleAni, m_FadeAni])
        {
            if (record.m_useAnimation && record.Length > total)
            {
                total = record.Length;
            }
        }

        return total;
    }

    /// <summary>One record's delay plus duration when it is used, else 0.</summary>
    public static float GetTotalDuration(BaseAnimationStruct record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.Length;
    }
}
