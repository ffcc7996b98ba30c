/*
 * Checks that data objects survive being written to a bundle and read back, and that bad data is
 * reported without stopping the load. Sound data goes through WriteAndLoad, which writes a real
 * bundle and loads the asset from it again. Damaged or unusual entries go through WriteRawBundle,
 * which puts hand-written JSON into a zip with a fixed manifest. A value that does not fit costs
 * only its own field and a warning, while an unknown asset type or a reference cycle is logged as
 * an error.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Pebblerush.Testing;

namespace Pebblerush.Engine.Tests.Serialization;

[Collection(EngineCollection.Name)]
public sealed class DataAssetSerializationTests : EngineTest
{
    private readonly AssetFolders _folders;

    public DataAssetSerializationTests() => _folders = new AssetFolders();

    public override void Dispose()
    {
        // The base class is disposed first, while the bundle folders still exist.
        base.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void TableWithEveryValueKind_RoundTripsThroughABundle()
    {
        var table = new SampleTable
        {
            Rows = [new Row { Index = 1, FilePath = "sound/", Volume = 0.25f, Loop = true, Flavour = Flavour.Sour, Offset = new Vector3(1, 2, 3), Prices = [10, 20] }],
            Counts = { [Flavour.Sour] = 2 },
            Tags = ["a", "b"],
            Turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f),
            Size = new Vector2(4, 5),
            Limits = new Range { Min = -1, Max = 1 },
            Favourite = Flavour.None,
            Shapes = [new Shape { Label = "plain" }, new Circle { Label = "round", Radius = 2 }],
            Small = 200,
            Large = long.MaxValue,
            Precise = 0.1,
            Ignored = 6,
            Property = 7,
            Hidden = 8,
        };
        table.ByPath["x"] = new Row { Index = 2 };
        // This value and Ignored must not reach the bundle. They are set to 10 and 6 here, and the
        // loaded table has to show 9 and 5, the values it starts with by itself.
        table.SetNotWritten(10);

        var loaded = WriteAndLoad(table);

        // The table is given no name above; this one is the asset name WriteAndLoad takes from the
        // type.
        Assert.Equal("SampleTable", loaded.Name);
        var row = Assert.Single(loaded.Rows);
        Assert.Equal((1, "sound/", 0.25f, true, Flavour.Sour, new Vector3(1, 2, 3)), (row.Index, row.FilePath, row.Volume, row.Loop, row.Flavour, row.Offset));
        Assert.Equal([10, 20], row.Prices);
        Assert.Equal(2, loaded.ByPath["x"].Index);
        Assert.Equal(2, loaded.Counts[Flavour.Sour]);
        Assert.Equal(["a", "b"], loaded.Tags);
        Assert.Equal(table.Turn, loaded.Turn);
        Assert.Equal(new Vector2(4, 5), loaded.Size);
        Assert.Equal((-1f, 1f), (loaded.Limits.Min, loaded.Limits.Max));
        Assert.Equal(Flavour.None, loaded.Favourite);
        // IsType demands the exact type, so a Circle stored among Shapes has to come back as a
        // Circle with its Radius, and a plain Shape as a Shape.
        Assert.IsType<Shape>(loaded.Shapes[0]);
        Assert.Equal(2f, Assert.IsType<Circle>(loaded.Shapes[1]).Radius);
        // The long shows that integers do not pass through a double, which would round
        // 9223372036854775807 up by one.
        Assert.Equal(((byte)200, long.MaxValue, 0.1), (loaded.Small, loaded.Large, loaded.Precise));
        Assert.Null(loaded.Nothing);
        Assert.Equal(5, loaded.Ignored);
        Assert.Equal(7, loaded.Property);
        Assert.Equal(8, loaded.Hidden);
        Assert.Equal(9, loaded.NotWritten);
        Assert.Equal(1, loaded.EnabledCount);
        Logs.AssertNoErrors();
        Assert.Empty(Logs.Of(LogType.Warning));
    }

    [Fact]
    public void PlainDataClass_WritesPublicPropertiesByName()
    {
        var loaded = WriteAndLoad(new Picture { Name = "Star", Pivot = new Vector2(0.5f, 0.5f), Width = 64 });

        Assert.Equal(("Star", new Vector2(0.5f, 0.5f), 64), (loaded.Name, loaded.Pivot, loaded.Width));
    }

    /// <summary>
    /// Each case breaks one field in its own way: an unknown name, an unknown enum member, 300 for
    /// a byte that ends at 255, a number for a list, an unknown element type, and three numbers for
    /// a two-part vector.
    /// </summary>
    [Theory]
    [InlineData("\"Renamed\": 3", "has no field 'Renamed'")]
    [InlineData("\"Favourite\": \"Bitter\"", "'Bitter' is no member of Flavour")]
    [InlineData("\"Small\": 300", "field 'Small'")]
    [InlineData("\"Rows\": 12", "field 'Rows'")]
    [InlineData("\"Shapes\": [{\"$type\": \"No.Such.Shape\"}]", "unknown or unfitting type 'No.Such.Shape'")]
    [InlineData("\"Size\": [1, 2, 3]", "field 'Size'")]
    public void FieldThatDoesNotFit_IsReportedAndSkipped(string field, string warning)
    {
        // Property follows the bad field in the same object, so reading 11 back proves that the
        // reader went on after the warning.
        var path = WriteRawBundle("{\"name\":\"SampleTable\",\"kind\":\"Data\",\"type\":\"" + typeof(SampleTable).FullName + "\",\"data\":{" + field + ", \"Property\": 11}}");

        var loaded = BundleArchive.Open(path)!.LoadAsset<SampleTable>("SampleTable");

        Assert.NotNull(loaded);
        Assert.Equal(11, loaded.Property);
        // Sweet is the value a new table starts with; the Bitter case must leave it untouched.
        Assert.Equal(Flavour.Sweet, loaded.Favourite);
        Assert.True(Logs.Contains(LogType.Warning, warning), string.Join(" | ", Logs.Of(LogType.Warning)));
        Logs.AssertNoErrors();
    }

    [Fact]
    public void PropertyThatThrowsWhenRead_IsLeftOutAndReported()
    {
        // One property of Touchy throws when the writer reads it; Kept still has to be written.
        var loaded = WriteAndLoad(new Touchy { Kept = 4 });

        Assert.Equal(4, loaded.Kept);
        Assert.True(Logs.Contains(LogType.Warning, "Broken of"));
    }

    /// <summary>
    /// The last case names an assembly that does not exist, so the type has to be found by its full
    /// name alone.
    /// </summary>
    [Theory]
    [InlineData("Pebblerush.Engine.Tests.Serialization.Picture, Pebblerush.Engine.Tests")]
    [InlineData("Pebblerush.Engine.Tests.Serialization.Picture")]
    [InlineData("Pebblerush.Engine.Tests.Serialization.Picture, Some.Renamed.Assembly")]
    public void TypeName_ResolvesWithOrWithoutItsAssembly(string typeName)
    {
        // The asset keeps the name SampleTable although its type is Picture, because
        // WriteRawBundle's manifest lists only that name.
        var path = WriteRawBundle("{\"name\":\"SampleTable\",\"kind\":\"Data\",\"type\":\"" + typeName + "\",\"data\":{\"Width\": 5}}");

        Assert.Equal(5, BundleArchive.Open(path)!.LoadAsset<Picture>("SampleTable")!.Width);
    }

    [Fact]
    public void UnknownDataType_GivesNullAndAnError()
    {
        var path = WriteRawBundle("{\"name\":\"SampleTable\",\"kind\":\"Data\",\"type\":\"No.Such.Table\",\"data\":{}}");

        // Without a type there is no object to fill, so the whole asset is null, unlike a bad
        // field, which is only skipped.
        Assert.Null(BundleArchive.Open(path)!.LoadAsset("SampleTable"));
        Assert.True(Logs.Contains(LogType.Error, "unknown type 'No.Such.Table'"));
    }

    [Fact]
    public void DataAssetsReferringToEachOther_LoadWithoutLoopingAndReportTheCycle()
    {
        var writer = new BundleWriter("tables/links");
        var first = writer.Add("First", new Linked());
        var second = writer.Add("Second", new Linked());
        // The links are set after Add, so they reach the bundle only because the assets are
        // serialized later, in WriteTo.
        first.Other = second;
        second.Other = first;
        var path = writer.WriteTo(_folders.BundleFolder);
        AssetAddresses.Reset();

        var bundle = BundleArchive.Open(path)!;
        var loaded = bundle.LoadAsset<Linked>("First")!;

        Assert.Same(bundle.LoadAsset("Second"), loaded.Other);
        // Loading First loads Second, whose link leads back to First while that is still loading.
        // The link is left null and reported, so the chain ends as First, Second, null.
        Assert.Null(loaded.Other!.Other);
        Assert.True(Logs.Contains(LogType.Error, "refers back to itself"));
    }

    private T WriteAndLoad<T>(T asset)
        where T : class
    {
        var writer = new BundleWriter("tables/sample");
        writer.Add(typeof(T).Name, asset);
        var path = writer.WriteTo(_folders.BundleFolder);
        AssetAddresses.Reset();
        var bundle = BundleArchive.Open(path);
        Assert.NotNull(bundle);
        var loaded = bundle.LoadAsset<T>(typeof(T).Name);
        Assert.NotNull(loaded);
        // Makes sure the result was read from the bundle and is not the instance just written.
        Assert.NotSame(asset, loaded);
        return loaded;
    }

    /// <summary>
    /// The entry text is the caller's, but the manifest is fixed, so tests must load the asset as
    /// SampleTable. Create mode refuses an existing file, so this can be called once per bundle
    /// folder.
    /// </summary>
    private string WriteRawBundle(string entry)
    {
        var manifest = "{\"name\":\"tables/raw\",\"version\":\"1\",\"assets\":[{\"name\":\"SampleTable\",\"kind\":\"Data\",\"entry\":\"assets/0.json\"}],\"scenes\":[]}";
        var path = Path.Combine(_folders.BundleFolder, "raw");
        Directory.CreateDirectory(_folders.BundleFolder);
        // The block closes the archive before the path is returned; a zip gets its directory of
        // entries only on disposal and cannot be opened before that.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Write(zip, BundleManifest.EntryName, manifest);
            Write(zip, "assets/0.json", entry);
        }

        return path;
    }

    private static void Write(ZipArchive zip, string name, string text)
    {
        // The stream closes when this method ends, which matters because an archive in Create mode
        // allows one open entry at a time.
        using var stream = zip.CreateEntry(name).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }
}
