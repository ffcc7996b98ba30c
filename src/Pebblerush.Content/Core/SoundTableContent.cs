using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// The sound table: one row per sound id after <see cref="SoundType.None"/>, numbered as authoring numbers them
/// (index and id both the position + 1), and each row's clip in its own bundle "Sound/{name}".
/// </summary>
public static class SoundTableContent
{
    public const string TableName = "SoundTable";
    public const string FilePath = "Sound/";

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var table = new SoundTableAsset();
        foreach (var type in Enum.GetValues<SoundType>().Where(static type => type != SoundType.None))
        {
            var name = type.ToString();
            var (length, volume, loop) = Shape(type);
            table.m_soundDatas.Add(new SoundData(table.m_soundDatas.Count + 1, FilePath, name, volume, loop) { Type = type });
            content.Add(FilePath + name, name, new AudioClip { Name = name, Length = length });
        }

        content.AddTable(TableName, table);
    }

    // Music loops and plays a little quieter; stings and voices are short; the rest are effects.
    private static (float Length, float Volume, bool Loop) Shape(SoundType type) => type switch
    {
        SoundType.Battle_Music or SoundType.GoldBattle_0 or SoundType.Lobby_Music or SoundType.bgm_soccer
            or SoundType.Map_2 or SoundType.Map_3 or SoundType.Map_4 => (96f, 0.8f, true),
        SoundType.result_lose or SoundType.result_win or SoundType.Game_End => (4f, 1f, false),
        SoundType.Game_Ready or SoundType.Game_Go or SoundType.kill_voice_0 or SoundType.kill_voice_1 or SoundType.kill_voice_2 => (1.5f, 1f, false),
        SoundType.background_trans => (2f, 0.7f, false),
        _ => (0.8f, 1f, false),
    };
}
