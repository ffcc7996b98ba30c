using Com.Quillhaven.Pebblerush.Event;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The owner's charge of the vehicle's skills and its stamina: which charge the arrow shows (the gauges are counted
/// by <see cref="ChargeGauge"/>), the charge message the rider's HUD reads, and the regeneration of one stamina at a time.
/// </summary>
internal sealed class VehicleCharge
{
    private float m_staminaElapsedTime;
    private int m_prevChargingCount = -1;
    private UpdateVehicleStaminaChargingMsg? m_chargingMsg;

    /// <summary>Records <paramref name="gauges"/> as shown; true when the arrow must change to show it.</summary>
    public bool Show(int gauges)
    {
        if (gauges == m_prevChargingCount)
        {
            return false;
        }

        m_prevChargingCount = gauges;
        return true;
    }

    /// <summary>Records that no charge is shown; true when one was, and the arrow must go back.</summary>
    public bool ShowNone()
    {
        if (m_prevChargingCount == -1)
        {
            return false;
        }

        m_prevChargingCount = -1;
        return true;
    }

    /// <summary>Forgets the shown charge without changing the arrow, as a vehicle standing ready again does.</summary>
    public void Forget() => m_prevChargingCount = -1;

    /// <summary>The charge message, one instance reused, since the owner sends it every frame of a charge.</summary>
    public UpdateVehicleStaminaChargingMsg Message(float value)
    {
        m_chargingMsg ??= new UpdateVehicleStaminaChargingMsg(0f);
        m_chargingMsg.mpCharging = value;
        return m_chargingMsg;
    }

    /// <summary>Full stamina: the next regeneration counts from zero.</summary>
    public void RestartRegeneration() => m_staminaElapsedTime = 0f;

    public void AddRegenerationTime(float seconds) => m_staminaElapsedTime += seconds;

    /// <summary>Takes one stamina's worth of <paramref name="oneStaminaSeconds"/> from the time counted; false while too little was.</summary>
    public bool TakeRegenerationStep(float oneStaminaSeconds)
    {
        if (m_staminaElapsedTime < oneStaminaSeconds)
        {
            return false;
        }

        m_staminaElapsedTime -= oneStaminaSeconds;
        return true;
    }
}
