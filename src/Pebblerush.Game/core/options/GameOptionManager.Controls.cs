/*
 * Handles input from the option controls by updating the in-memory option and, except for the map
 * choices, writing it to the settings store at once. Typed numbers are parsed first, and a refused
 * text leaves both the option and its stored value as they were. The send rate also goes straight
 * to the network backend. Setup must have run before these handlers, because it overwrites the
 * options with stored or default values.
 */
using System.Globalization;
using Pebblerush.Engine;
using Pebblerush.Realtime;
using Tinderwick.Backend.PUN;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The operations bound to the settings dialog, the mode dialog and the developer panel.</summary>
public sealed partial class GameOptionManager
{
    public void SetGameTime(string value)
    {
        if (TryParseLength(value, out var seconds))
        {
            TeamMatchGameTime = seconds;
            StoreFloat(TeamMatchGameTimePrefKey, seconds);
        }
    }

    public void OnBattleRoyaleGameTimeChanged(string value)
    {
        if (TryParseLength(value, out var seconds))
        {
            BattleRoyaleGameTime = seconds;
            StoreFloat(BattleRoyaleGameTimePrefKey, seconds);
        }
    }

    /// <summary>
    /// Held in memory only: the next Setup clears the forced map.
    /// </summary>
    public void OnClick_Map_2() => TeamMatchMapID = "Map_2";

    public void OnClick_Map_3() => TeamMatchMapID = "Map_3";

    public void OnClick_Map_4() => TeamMatchMapID = "Map_4";

    public void OnClick_Player_1() => SetRoomSizes(1);

    public void OnClick_Player_2() => SetRoomSizes(2);

    public void OnClick_Player_4() => SetRoomSizes(4);

    public void OnClick_Player_6() => SetRoomSizes(6);

    public void SetUseSkillRotBtn(bool use)
    {
        // Setup reads exactly 1 as on, so the flag is stored as 1 or 0.
        StoreInt(UseSkillRotPrefKey, use ? 1 : 0);
        _UseSkillRot = use;
    }

    /// <summary>
    /// The value is stored but lasts for this run only, as Setup starts again at 0.8.
    /// </summary>
    public void SetSkillSensitivity(float value)
    {
        SkillSensitivity = value;
        StoreFloat(SkillSensitivityKey, value);
    }

    public void OnPUNSerializationRateChanged(string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        // Whole numbers only: "20" passes and "20.5" is refused, while "-5" parses and is caught
        // by the check below.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rate))
        {
            Log.Warning("GameOptionManager: serialization rate '" + value + "' is not a number; ignored");
            return;
        }

        if (rate <= 0)
        {
            Log.Warning("GameOptionManager: serialization rate " + Text(rate) + " is not positive; ignored");
            return;
        }

        PUNSerializationRate = rate;
        StoreInt(PUNSerializationRatePrefKey, rate);
        // Without this the running backend would keep its old rate until the next Setup.
        PUNBackend.SerializationRate = rate;
    }

    public void SetUseSkillAutoTargetingBtn(bool use)
    {
        StoreInt(SkillAutoTargetingKey, use ? 1 : 0);
        SkillAutoTargeting = use;
    }

    public void SetAutoTargetLength(string value)
    {
        if (TryParseFloat(value, out var length))
        {
            SkillAutoLength = length;
            StoreFloat(SkillAutoLengthKey, length);
        }
    }

    public void SetAutoTargetAngle(string value)
    {
        if (TryParseFloat(value, out var angle))
        {
            SkillAutoAngle = angle;
            StoreFloat(SkillAutoAngleKey, angle);
        }
    }

    private void SetRoomSizes(byte size)
    {
        TeamMatchRuvPlayer = size;
        BattleRoyaleRuvPlayer = size;
        // Not saved here, because the StoreInt call that follows saves both keys together.
        SettingsStore.SetInt(TeamMatchRuvPlayerPlayerPrefKey, size);
        StoreInt(BattleRoyaleRuvPlayerPlayerPrefKey, size);
    }

    // Any length is taken: the room server keeps no more than the longest match of a room made with it. A text that
    // reads as no length (negative, infinite, not a number) is refused like a text that is no number.
    private static bool TryParseLength(string value, out float seconds)
    {
        if (!TryParseFloat(value, out seconds))
        {
            return false;
        }

        // The parse accepts "NaN" and "Infinity", so they are stopped here; "0" passes.
        if (float.IsFinite(seconds) && seconds >= 0f)
        {
            return true;
        }

        Log.Warning("GameOptionManager: a match of " + value + " s is not offered; ignored");
        return false;
    }

    // An empty text leaves the option as it is; a text that is no number is refused.
    private static bool TryParseFloat(string value, out float result)
    {
        result = 0f;
        if (string.IsNullOrEmpty(value))
        {
            return false;
        }

        // The invariant culture makes "12.5" read the same under every device language, and "12,5"
        // is refused.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out result))
        {
            return true;
        }

        Log.Warning("GameOptionManager: '" + value + "' is not a number; ignored");
        return false;
    }
}
