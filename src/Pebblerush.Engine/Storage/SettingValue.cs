namespace Pebblerush.Engine;

/// <summary>Which of the three kinds a stored setting holds; a key holds exactly one.</summary>
internal enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored setting: its kind and its value.</summary>
internal readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);

    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);

    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);
}
