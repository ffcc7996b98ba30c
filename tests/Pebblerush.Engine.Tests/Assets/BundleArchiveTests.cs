/*
 * Exercises opening, reading and unloading asset bundles, both in one call and spread over engine
 * frames. xUnit builds a new instance for each test, so a test gets its own AssetFolders, writes a
 * sample bundle there through BundleArchiveTestAccess and opens it with BundleArchive. Open
 * bundles sit in a static list and messages in a shared log, which is why the class joins the
 * engine collection, whose tests don't run in parallel with one another. The asynchronous tests
 * advance only when they run engine frames themselves.
 */
using System.Collections;
using System.IO.Compression;
using Pebblerush.Engine.Tests.Serialization;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Assets;

[Collection(EngineCollection.Name)]
public sealed class BundleArchiveTests : EngineTest
{
    private readonly AssetFolders _folders;

    public BundleArchiveTests() => _folders = new AssetFolders();

    /// <summary>
    /// The base teardown runs first, while the folders that the test's bundles were read from still
    /// exist.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// The bundle was written as "Tables/Sample" but reports its name in lower case, while asset
    /// names keep their case and the order in which they were added. Lookups ignore case for both,
    /// and a repeated load gives the same object. The scene is listed apart from the assets, so
    /// loading all of them gives four objects, not five.
    /// </summary>
    [Fact]
    public void OpenBundle_ListsAndLoadsItsAssetsByName()
    {
        var bundle = BundleArchive.Open(WriteSample())!;

        Assert.Equal(("tables/sample", "0.0.5"), (bundle.Name, bundle.Version));
        Assert.Equal(["SampleTable", "Star", "Hero", "Notes"], bundle.GetAssetNames());
        Assert.Equal(["Arena"], bundle.GetSceneNames());
        Assert.IsType<SampleTable>(bundle.LoadAsset("SampleTable"));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("Notes")!.Text);
        Assert.NotNull(bundle.LoadAsset<Template>("Hero"));
        Assert.Same(bundle.LoadAsset("Star"), bundle.LoadAsset("star"));
        Assert.Equal(4, bundle.LoadAllAssets().Length);
        Assert.Same(bundle, BundleArchive.FindOpen("TABLES/SAMPLE"));
        Logs.AssertNoErrors();
    }

    /// <summary>
    /// A type that doesn't fit gives null rather than a cast error, whether passed as a type
    /// argument or as a Type. Asking for object fits whatever is stored.
    /// </summary>
    [Fact]
    public void AssetOfAnotherType_IsReturnedUntypedAndNullTyped()
    {
        var bundle = BundleArchive.Open(WriteSample())!;

        Assert.IsType<Picture>(bundle.LoadAsset("Star"));
        Assert.Null(bundle.LoadAsset<Template>("Star"));
        Assert.Null(bundle.LoadAsset("Star", typeof(Template)));
        Assert.Same(bundle.LoadAsset("Star"), bundle.LoadAsset("Star", typeof(object)));
    }

    [Fact]
    public void MissingAsset_IsNullAndReported()
    {
        var bundle = BundleArchive.Open(WriteSample())!;

        Assert.Null(bundle.LoadAsset("Nothing"));
        Assert.True(Logs.Contains(LogType.Warning, "has no asset 'Nothing'"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a zip")]
    [InlineData("no manifest")]
    [InlineData("bad manifest")]
    [InlineData("truncated")]
    public void MissingOrDamagedFile_OpensAsNullWithAnError(string damage)
    {
        var path = Damaged(damage);

        // A failed open must leave nothing behind in OpenArchives, or a later search by name could
        // find a half-opened bundle.
        Assert.Null(BundleArchive.Open(path));
        Assert.NotEmpty(Logs.Of(LogType.Error));
        Assert.Empty(BundleArchive.OpenArchives);
    }

    [Fact]
    public void DamagedEntry_FailsOnlyThatAsset()
    {
        var path = WriteSample();
        // Entry 0 holds SampleTable, the first asset added. The old entry is deleted first because
        // a zip may hold two entries of one name. The stream closes before the archive, and the
        // archive writes its changes on closing, so the block has to end before the bundle is
        // opened. The open itself succeeds, and the bad JSON only shows when that asset is loaded.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Update))
        {
            zip.GetEntry("assets/0.json")!.Delete();
            using var stream = zip.CreateEntry("assets/0.json").Open();
            stream.Write("{ not json"u8);
        }

        var bundle = BundleArchive.Open(path)!;

        Assert.Null(bundle.LoadAsset("SampleTable"));
        Assert.True(Logs.Contains(LogType.Error, "is damaged"));
        Assert.NotNull(bundle.LoadAsset("Star"));
    }

    /// <summary>
    /// Unload(false) closes the bundle but leaves a template already taken usable. Opening the same
    /// path again builds new objects, so the kept template and the new one differ. Unload(true)
    /// also ends the objects handed out: instantiating one then gives null and logs an error.
    /// </summary>
    [Fact]
    public void Unload_KeepsTakenAssetsUnlessAskedToUnloadThem()
    {
        var path = WriteSample();
        var first = BundleArchive.Open(path)!;
        var kept = first.LoadAsset<Template>("Hero")!;
        first.Unload(false);

        Assert.False(first.IsOpen);
        Assert.Empty(BundleArchive.OpenArchives);
        Assert.NotNull(kept.Instantiate());
        Assert.Null(first.LoadAsset("Hero"));

        var second = BundleArchive.Open(path)!;
        var dropped = second.LoadAsset<Template>("Hero")!;
        Assert.NotSame(kept, dropped);
        second.Unload(true);
        Assert.Null(dropped.Instantiate());
        Assert.True(Logs.Contains(LogType.Error, "was unloaded with its bundle"));
    }

    [Fact]
    public void OpenAsync_ReadsOverSeveralFramesWithRisingProgress()
    {
        // The padding spans several slices, so one frame can't read it all. The list starts with
        // the progress before any frame, so at least four values mean at least three frames. The
        // cap of 20 turns an open that never ends into a failure instead of a hang.
        var path = WriteSample(padding: 4 * FileSliceReader.SliceBytes);
        var operation = BundleArchive.OpenAsync(path);
        var completions = 0;
        operation.Completed += _ => completions++;
        var progress = new List<float> { operation.Progress };

        while (!operation.IsDone)
        {
            EngineRuntime.Frame(0.02);
            progress.Add(operation.Progress);
            Assert.True(progress.Count < 20, "the open never finished");
        }

        Assert.True(progress.Count >= 4, "read in one go: " + string.Join(", ", progress));
        // Sorting must change nothing, so progress may stand still between frames but never fall
        // back.
        Assert.Equal(progress.Order(), progress);
        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(1, completions);
        Assert.NotNull(operation.Bundle!.LoadAsset("SampleTable"));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void OpenAsyncOfAMissingFile_FinishesNextFrameWithNull()
    {
        var operation = BundleArchive.OpenAsync(Path.Combine(_folders.BundleFolder, "nothing"));

        EngineRuntime.Frame(0.02);

        Assert.True(operation.IsDone);
        Assert.Null(operation.Bundle);
        Assert.True(Logs.Contains(LogType.Error, "couldn't be read"));
    }

    [Fact]
    public void RoutineWaitingOnAnOpen_ResumesWithTheBundle()
    {
        var path = WriteSample(padding: FileSliceReader.SliceBytes);
        // Waiter is empty because a routine only needs a behaviour to run on.
        var waiter = new SceneObject("Loader").AddComponent<Waiter>();
        BundleArchive? opened = null;

        waiter.StartRoutine(OpenRoutine(path, bundle => opened = bundle));
        RunFrames(5, 0.02);

        Assert.NotNull(opened);
    }

    /// <summary>
    /// Yielding the operation suspends the routine until the open is done, and only then is the
    /// bundle read and handed over. A failed open would hand over null.
    /// </summary>
    private static IEnumerator OpenRoutine(string path, Action<BundleArchive?> done)
    {
        var operation = BundleArchive.OpenAsync(path);
        yield return operation;
        done(operation.Bundle);
    }

    private string WriteSample(int padding = 0) => BundleArchiveTestAccess.WriteSample(_folders.BundleFolder, Noise(padding));

    // Incompressible text, so that the file really is as large as asked.
    private static string Noise(int length)
    {
        // The fixed seed gives the same text, and so the same file size, on each run. The upper
        // bound of Next is exclusive, hence the + 1 that lets 'z' occur.
        var random = new System.Random(7);
        var letters = new char[length];
        for (var i = 0; i < length; i++)
        {
            letters[i] = (char)random.Next('a', 'z' + 1);
        }

        return new string(letters);
    }

    /// <summary>
    /// Returns the path of a file broken in the named way. "missing" matches no case, so the path
    /// is returned with no file behind it. "no manifest" is a readable zip with a single empty
    /// entry, and "bad manifest" is valid JSON with an empty name and a number for its assets.
    /// "truncated" keeps the first half of a good bundle, which loses the zip directory stored at
    /// its end.
    /// </summary>
    private string Damaged(string damage)
    {
        var path = Path.Combine(_folders.BundleFolder, "damaged");
        Directory.CreateDirectory(_folders.BundleFolder);
        switch (damage)
        {
            case "not a zip":
                File.WriteAllText(path, "definitely not an archive");
                break;
            case "no manifest":
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
                {
                    zip.CreateEntry("assets/0.json");
                }

                break;
            case "bad manifest":
                using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
                {
                    using var stream = zip.CreateEntry(BundleManifest.EntryName).Open();
                    stream.Write("{\"name\": \"\", \"assets\": 3}"u8);
                }

                break;
            case "truncated":
                var bytes = File.ReadAllBytes(WriteSample());
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
        }

        return path;
    }

    private sealed class Waiter : Behaviour
    {
    }
}
