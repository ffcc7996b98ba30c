/*
 * Changes a character's fields and its damage dealers for a limited time and puts them back
 * afterwards. SetCharEffectWork fills the list and SetItemEffectWork the item slot; both go
 * through Apply only when the other holder does not already have the effect. OnUpdate lets effects
 * run out and Stop ends them all, both through Release. ListHolds asks whether an entry exists,
 * IsApplyEffect whether an effect still has time left. OnCreate has to run before the first grant,
 * because it finds the character and captures the values to restore.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The character's timed effects: protections granted by the game (a list, one entry per effect) and one item
/// slot. An effect held by both lasts until the later of the two ends and is released once; every release
/// restores the values captured when the component was created, not whatever other code set meanwhile.
/// </summary>
public class CharacterEffector : Behaviour
{
    public const float SpeedUpFactor = 1.5f;
    public const int HealAmount = 2;

    // The list holds one entry per effect at most, so room and entries for every effect are made with the
    // component: a character's first grant of an effect, deep in a match, allocates nothing.
    private static readonly int s_effectKinds = Enum.GetValues<CharacterEffectEnum>().Length;

    /// <summary>
    /// One object for the component's whole life; an empty slot is marked by None, not by null.
    /// </summary>
    private readonly EffectInfo m_itemEffectInfo = new();
    private readonly List<EffectInfo> m_charEffectInfoList = new(s_effectKinds);

    // Ended entries, taken again by the next effect: falls and knock-outs grant effects all match long.
    private readonly Stack<EffectInfo> m_spareEffectInfos = NewSpares();
    /// <summary>
    /// Set by both grant methods and cleared only by Stop; the last effect running out leaves it
    /// on.
    /// </summary>
    private bool m_isWorking;
    private PlayerManager? m_charCore;
    /// <summary>
    /// Parallel to m_originalDamages: the same index means the same damage dealer. Both stay empty
    /// when no character is found.
    /// </summary>
    private HPAffector[] m_HPAffectors = [];
    private int[] m_originalDamages = [];
    private float m_originalOneGaugeTime;

    // The no-damage the character held before this effector gave its own (the tutorial's player holds it throughout).
    private bool m_keptNoDamage;
    /// <summary>
    /// True from the first Apply of NoDamage to its Release, so a repeated Apply does not capture
    /// the effect's own true as the value to restore.
    /// </summary>
    private bool m_givesNoDamage;

    public ParticleSystem? Vfx_NoDamage;
    public ParticleSystem? Vfx_DoubleDamage;
    public ParticleSystem? Vfx_SpeedUp;
    public ParticleSystem? Vfx_Heal;
    public ParticleSystem? Vfx_StaminaFull;
    public ParticleSystem? Vfx_ChargingUp;

    /// <summary>The item slot's effect (None when empty).</summary>
    public CharacterEffectEnum ItemEffect => m_itemEffectInfo.EffectEnum;

    /// <summary>Game-granted entries, ended ones still held included.</summary>
    public int CharEffectCount => m_charEffectInfoList.Count;

    // Its frame call does something only while an effect is on.
    public CharacterEffector() => FrameCallsPaused = true;

    public bool IsWorking => m_isWorking;

    /// <summary>
    /// Grants an effect or renews it. A renewal replaces the end time and may shorten it: at time
    /// 10, an entry ending at 15 renewed for 2 ends at 12. It applies and shows nothing again, so
    /// renewing Heal adds no HP.
    /// </summary>
    public void SetCharEffectWork(CharacterEffectEnum effect, float duration, bool isShow)
    {
        m_isWorking = true;
        FrameCallsPaused = false;
        var now = Time.GameTime;
        foreach (var info in m_charEffectInfoList)
        {
            if (info.EffectEnum == effect)
            {
                info.EndTime = now + duration;
                return;
            }
        }

        var entry = m_spareEffectInfos.Count > 0 ? m_spareEffectInfos.Pop() : new EffectInfo();
        entry.EffectEnum = effect;
        entry.EndTime = now + duration;
        m_charEffectInfoList.Add(entry);
        // When the item slot already has this effect the character is already changed; the entry
        // only extends how long it lasts.
        if (m_itemEffectInfo.EffectEnum != effect)
        {
            Apply(effect, isShow);
        }
    }

    public void SetItemEffectWork(CharacterEffectEnum effect, float duration)
    {
        m_isWorking = true;
        FrameCallsPaused = false;
        // Healing is instant: it takes no slot, ignores the duration and leaves the current item
        // effect running.
        if (effect == CharacterEffectEnum.Heal)
        {
            Apply(effect, true);
            return;
        }

        var now = Time.GameTime;
        if (m_itemEffectInfo.EffectEnum == effect)
        {
            m_itemEffectInfo.EndTime = now + duration;
            return;
        }

        // The replaced effect is undone before the new one is applied, unless a list entry still
        // needs it; OnUpdate then releases it when that entry ends.
        if (m_itemEffectInfo.EffectEnum != CharacterEffectEnum.None && !ListHolds(m_itemEffectInfo.EffectEnum))
        {
            Release(m_itemEffectInfo.EffectEnum);
        }

        m_itemEffectInfo.EffectEnum = effect;
        m_itemEffectInfo.EndTime = now + duration;
        if (!ListHolds(effect))
        {
            Apply(effect, true);
        }
    }

    /// <summary>
    /// True while either holder has time left. Asking for None gives false, since IsEnd counts None
    /// as ended.
    /// </summary>
    public bool IsApplyEffect(CharacterEffectEnum effect)
    {
        var now = Time.GameTime;
        if (m_itemEffectInfo.EffectEnum == effect && !m_itemEffectInfo.IsEnd(now))
        {
            return true;
        }

        foreach (var info in m_charEffectInfoList)
        {
            if (info.EffectEnum == effect && !info.IsEnd(now))
            {
                return true;
            }
        }

        return false;
    }

    public void Stop()
    {
        if (!m_isWorking)
        {
            return;
        }

        m_isWorking = false;
        FrameCallsPaused = true;
        // An empty slot needs no check: Release has no case for None and no visual for it.
        Release(m_itemEffectInfo.EffectEnum);
        m_itemEffectInfo.EffectEnum = CharacterEffectEnum.None;
        for (var i = m_charEffectInfoList.Count - 1; i >= 0; i--)
        {
            Release(m_charEffectInfoList[i].EffectEnum);
            m_spareEffectInfos.Push(m_charEffectInfoList[i]);
        }

        // The entries now belong to the spare stack; one left in the list as well would be
        // overwritten by a later grant.
        m_charEffectInfoList.Clear();
    }

    public void ShowEffect(CharacterEffectEnum effect)
    {
        if (VfxOf(effect) is { } vfx && vfx.IsAlive())
        {
            vfx.Play();
        }
    }

    public void HideEffect(CharacterEffectEnum effect)
    {
        if (VfxOf(effect) is { } vfx && vfx.IsAlive())
        {
            vfx.Stop();
        }
    }

    /// <summary>
    /// Shows just the effects with time left, while HideAllEffect stops the visuals of ended ones
    /// too. Neither touches the timers or the character's values.
    /// </summary>
    public void ShowAllEffect()
    {
        for (var i = m_charEffectInfoList.Count - 1; i >= 0; i--)
        {
            if (IsApplyEffect(m_charEffectInfoList[i].EffectEnum))
            {
                ShowEffect(m_charEffectInfoList[i].EffectEnum);
            }
        }

        if (IsApplyEffect(m_itemEffectInfo.EffectEnum))
        {
            ShowEffect(m_itemEffectInfo.EffectEnum);
        }
    }

    public void HideAllEffect()
    {
        foreach (var info in m_charEffectInfoList)
        {
            HideEffect(info.EffectEnum);
        }

        HideEffect(m_itemEffectInfo.EffectEnum);
    }

    protected override void OnCreate()
    {
        m_charCore = GetComponentInParent<PlayerManager>(includeInactive: true);
        if (m_charCore is not null)
        {
            // Inactive objects are included, so a dealer switched off at this moment is also
            // doubled and restored later.
            m_HPAffectors = m_charCore.SceneObject.GetComponentsInChildren<HPAffector>(includeInactive: true);
            m_originalDamages = new int[m_HPAffectors.Length];
            for (var i = 0; i < m_HPAffectors.Length; i++)
            {
                m_originalDamages[i] = m_HPAffectors[i].Damage;
            }

            m_originalOneGaugeTime = m_charCore.OneGaugeTime;
        }
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking)
        {
            return;
        }

        var now = Time.GameTime;
        // Runs backwards because RemoveAt shifts the entries behind the removed one.
        for (var i = m_charEffectInfoList.Count - 1; i >= 0; i--)
        {
            var info = m_charEffectInfoList[i];
            // An ended entry stays while the item slot keeps the effect going: with the list
            // ending at 10 and the item at 14, it is released at 14, not at 10.
            if (info.IsEnd(now) && !IsApplyEffect(info.EffectEnum))
            {
                Release(info.EffectEnum);
                m_charEffectInfoList.RemoveAt(i);
                m_spareEffectInfos.Push(info);
            }
        }

        if (m_itemEffectInfo.EffectEnum != CharacterEffectEnum.None && now >= m_itemEffectInfo.EndTime && !IsApplyEffect(m_itemEffectInfo.EffectEnum))
        {
            Release(m_itemEffectInfo.EffectEnum);
            m_itemEffectInfo.EffectEnum = CharacterEffectEnum.None;
        }
    }

    private bool ListHolds(CharacterEffectEnum effect)
    {
        foreach (var info in m_charEffectInfoList)
        {
            if (info.EffectEnum == effect)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Without a character only the visual plays.
    /// </summary>
    private void Apply(CharacterEffectEnum effect, bool isShow)
    {
        var pm = m_charCore;
        if (pm is not null)
        {
            switch (effect)
            {
                case CharacterEffectEnum.NoForce:
                    pm._canReceiveForce = false;
                    break;
                case CharacterEffectEnum.NoDamage:
                    if (!m_givesNoDamage)
                    {
                        m_keptNoDamage = pm.IsNoDamage;
                        m_givesNoDamage = true;
                    }

                    pm.IsNoDamage = true;
                    break;
                case CharacterEffectEnum.DoubleDamage:
                    for (var i = 0; i < m_HPAffectors.Length; i++)
                    {
                        // Computed from the captured damage, so applying it twice still doubles: 3
                        // becomes 6, not 12.
                        m_HPAffectors[i].Damage = m_originalDamages[i] * 2;
                    }

                    break;
                case CharacterEffectEnum.SpeedUp:
                    pm.ManualSpeedFactor = SpeedUpFactor;
                    break;
                case CharacterEffectEnum.Heal:
                    pm.Hp += HealAmount;
                    break;
                case CharacterEffectEnum.StaminaFull:
                    pm.NoUseStamina = true;
                    // MP is filled once, here; a renewed effect does not fill it again.
                    pm.Mp = pm.MpRuv;
                    break;
                case CharacterEffectEnum.ChargingUp:
                    // Taken from the captured time, so repeated calls do not halve it further.
                    pm.OneGaugeTime = m_originalOneGaugeTime * 0.5f;
                    break;
            }
        }

        if (isShow)
        {
            ShowEffect(effect);
        }
    }

    /// <summary>
    /// Undoes Apply. NoForce, SpeedUp and StaminaFull go back to fixed values, the others to
    /// captured ones. Heal has no case, so the HP gained stays, as does the MP from StaminaFull.
    /// </summary>
    private void Release(CharacterEffectEnum effect)
    {
        var pm = m_charCore;
        if (pm is not null)
        {
            switch (effect)
            {
                case CharacterEffectEnum.NoForce:
                    pm._canReceiveForce = true;
                    break;
                case CharacterEffectEnum.NoDamage:
                    pm.IsNoDamage = m_keptNoDamage;
                    m_keptNoDamage = false;
                    m_givesNoDamage = false;
                    break;
                case CharacterEffectEnum.DoubleDamage:
                    for (var i = 0; i < m_HPAffectors.Length; i++)
                    {
                        m_HPAffectors[i].Damage = m_originalDamages[i];
                    }

                    break;
                case CharacterEffectEnum.SpeedUp:
                    pm.ManualSpeedFactor = 1f;
                    break;
                case CharacterEffectEnum.StaminaFull:
                    pm.NoUseStamina = false;
                    break;
                case CharacterEffectEnum.ChargingUp:
                    pm.OneGaugeTime = m_originalOneGaugeTime;
                    break;
            }
        }

        HideEffect(effect);
    }

    private ParticleSystem? VfxOf(CharacterEffectEnum effect) => effect switch
    {
        CharacterEffectEnum.NoDamage => Vfx_NoDamage,
        CharacterEffectEnum.DoubleDamage => Vfx_DoubleDamage,
        CharacterEffectEnum.SpeedUp => Vfx_SpeedUp,
        CharacterEffectEnum.Heal => Vfx_Heal,
        CharacterEffectEnum.StaminaFull => Vfx_StaminaFull,
        CharacterEffectEnum.ChargingUp => Vfx_ChargingUp,
        _ => null,
    };

    /// <summary>
    /// One spare per enum value, enough for a list that holds each effect once.
    /// </summary>
    private static Stack<EffectInfo> NewSpares()
    {
        var spares = new Stack<EffectInfo>(s_effectKinds);
        for (var i = 0; i < s_effectKinds; i++)
        {
            spares.Push(new EffectInfo());
        }

        return spares;
    }

    /// <summary>One timed effect; ended when it holds none or the game clock has reached its end.</summary>
    public sealed class EffectInfo
    {
        /// <summary>
        /// Both fields are writable because entries are reused; a grant sets both before the entry
        /// joins the list.
        /// </summary>
        public CharacterEffectEnum EffectEnum;
        public float EndTime;

        public bool IsEnd(float now) => EffectEnum == CharacterEffectEnum.None || now >= EndTime;
    }
}
