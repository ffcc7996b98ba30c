using System.Text;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Storage;

/// <summary>
/// Mutated settings files (a file is the player's to edit, or half-written by a crash elsewhere): the store reads it or
/// reports it once and starts empty; reads answer values or defaults; the next save writes a file it reads back.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SettingsStoreFuzzTests : EngineTest
{
    /// <summary>Settings files of the run.</summary>
    public const int Files = 2_000;

    [Fact]
    public void MutatedFiles_AreReadOrReportedAndIgnored_AndTheStoreKeepsWorking()
    {
        SettingsStore.SetInt("count", 3);
        SettingsStore.SetFloat("masterbgm", float.NaN);
        SettingsStore.SetString("RoomName", "123456");
        SettingsStore.SetString("nick", "기다리고 \"quoted\" \\ name");
        SettingsStore.Save();
        var sample = File.ReadAllBytes(SettingsStore.FilePath);
        var inputs = new FuzzInputs(4408);
        for (var i = 0; i < Files; i++)
        {
            // Half the files mutated as text (structure), half as bytes (encoding).
            var bytes = i % 2 == 0 ? Encoding.UTF8.GetBytes(inputs.MutateText([Encoding.UTF8.GetString(sample)])) : inputs.Mutate([sample]);
            File.WriteAllBytes(SettingsStore.FilePath, bytes);
            SettingsStore.Reset();
            FuzzInputs.Expect(bytes, () =>
            {
                _ = SettingsStore.GetInt("count", -1) + SettingsStore.GetFloat("masterbgm", 1f);
                _ = SettingsStore.GetString("RoomName", "none") + SettingsStore.GetString("nick");
                _ = SettingsStore.HasKey("count");
            });
        }

        SettingsStore.SetInt("after", 1);
        SettingsStore.Save();
        SettingsStore.Reset();
        Assert.Equal(1, SettingsStore.GetInt("after"));
        Assert.DoesNotContain(Logs.Lines, line => line.IsFailure);
        Assert.True(Logs.Contains(LogType.Warning, "is damaged and was ignored"));
    }

    [Fact]
    public void TextWithABrokenUtf8Byte_MakesTheFileDamaged_NotAnException()
    {
        var bytes = Encoding.UTF8.GetBytes("{\"nick\": {\"type\": \"string\", \"value\": \"ab\"}}");
        bytes[Array.LastIndexOf(bytes, (byte)'a')] = 0xFF;
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsStore.FilePath)!);
        File.WriteAllBytes(SettingsStore.FilePath, bytes);

        Assert.Equal("none", SettingsStore.GetString("nick", "none"));
        Assert.True(Logs.Contains(LogType.Warning, "not UTF-8"));
    }
}
