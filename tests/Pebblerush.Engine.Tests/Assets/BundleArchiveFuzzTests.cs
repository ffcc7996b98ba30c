/*
 * Feeds altered bundle files to BundleArchive and checks that damage is contained. All inputs
 * start from the file that WriteSample puts into a temporary folder, and Stored repacks it without
 * compression so that its content can be found and changed byte by byte. One test mutates at
 * random, while the others change one chosen header field or one byte of text. Memory is measured
 * per thread, so the work has to run on the test's own thread to be counted.
 */
using System.IO.Compression;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

/// <summary>
/// Mutated bundle files (compressed and stored, so the mutations reach the zip structure and the JSON inside): opening
/// gives a bundle or null, loading gives assets or null, each with a log line, never an exception or a huge buffer.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BundleArchiveFuzzTests : EngineTest
{
    /// <summary>Bundle files of the run.</summary>
    public const int Files = 3_000;

    private readonly AssetFolders _folders = new();

    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void MutatedBundles_OpenOrAreRefused_AndLoadWhatIsReadable()
    {
        var compressed = File.ReadAllBytes(WriteSample());
        var samples = new List<byte[]> { compressed, Stored(compressed) };
        var inputs = new FuzzInputs(4407);
        for (var i = 0; i < Files; i++)
        {
            var input = inputs.Mutate(samples);
            FuzzInputs.Expect(input, () =>
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                // A refusal is as good a result as a bundle. Only an exception or too much memory
                // fails the input.
                if (BundleArchive.FromBytes(input, "fuzzed") is { } bundle)
                {
                    _ = bundle.LoadAllAssets();
                    _ = bundle.GetSceneNames();
                    // Closes the bundle again, since the check after the loop expects no archive
                    // to be left open.
                    bundle.Unload(true);
                }

                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The limit is 64 MiB per input and covers opening as well as loading.
                Assert.True(allocated < 64L << 20, "a bundle of " + input.Length + " bytes allocated " + allocated);
            });
        }

        Assert.Empty(BundleArchive.OpenArchives);
    }

    [Theory]
    [InlineData("a size of 2 GB", 24, 0x7FFF_FFF0u)]
    [InlineData("a size of 4 GB", 24, 0xFFFF_FFF0u)]
    [InlineData("an unknown compression method", 10, 0x0000_0063u)]
    public void ManifestEntryWithAHostileHeader_IsRefusedWithoutItsBuffer(string label, int offset, uint value)
    {
        var bytes = Stored(File.ReadAllBytes(WriteSample()));
        var directory = FindCentralDirectory(bytes);

        // The first central-directory record is the manifest's: its method sits 10 bytes in, its uncompressed size 24.
        var field = offset == 10 ? BitConverter.GetBytes((ushort)value) : BitConverter.GetBytes(value);
        field.CopyTo(bytes, directory + offset);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var bundle = BundleArchive.FromBytes(bytes, "huge");

        Assert.Null(bundle);
        // With a bound of 16 MiB, a buffer of the declared 2 or 4 GB cannot have been allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16L << 20);
        Assert.True(Logs.Contains(LogType.Error, "huge"));
    }

    [Fact]
    public void AssetTextWithABrokenUtf8Byte_IsADamagedAsset_NotAnException()
    {
        // The text only appears as plain bytes in the uncompressed form, so the search depends on
        // Stored.
        var bytes = Stored(File.ReadAllBytes(WriteSample()));
        var text = System.Text.Encoding.ASCII.GetBytes("hello");
        var at = bytes.AsSpan().IndexOf(text);
        // The byte 0xFF cannot occur in valid UTF-8. It replaces the first letter of the text, so
        // the bundle still opens and only Notes fails to load, while Star does not suffer.
        bytes[at] = 0xFF;
        var bundle = BundleArchive.FromBytes(bytes, "broken text")!;

        Assert.Null(bundle.LoadAsset("Notes"));
        Assert.NotNull(bundle.LoadAsset("Star"));
    }

    /// <summary>
    /// Returns the position of the first central-directory signature, the bytes 50 4B 01 02. It
    /// scans from the start, so the entry data in front must not contain the same four bytes.
    /// </summary>
    private static int FindCentralDirectory(byte[] bytes)
    {
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            if (bytes[i] == 0x50 && bytes[i + 1] == 0x4B && bytes[i + 2] == 0x01 && bytes[i + 3] == 0x02)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no central directory");
    }

    // The same entries without compression, so mutations change the JSON itself.
    private static byte[] Stored(byte[] compressed)
    {
        using var source = new ZipArchive(new MemoryStream(compressed), ZipArchiveMode.Read);
        var output = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because ZipArchive writes its
        // central directory only then.
        using (var target = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in source.Entries)
            {
                // Both streams close at the end of each pass, which is needed because an archive
                // in Create mode can have only one entry open for writing at a time.
                using var from = entry.Open();
                using var to = target.CreateEntry(entry.FullName, CompressionLevel.NoCompression).Open();
                from.CopyTo(to);
            }
        }

        return output.ToArray();
    }

    private string WriteSample() => BundleArchiveTestAccess.WriteSample(_folders.BundleFolder, "a", "b");
}
