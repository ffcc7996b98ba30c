using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pebblerush.Engine;

namespace Pebblerush.Bench;

/// <summary>
/// Opening a 2 MB bundle (read the file, the zip directory and the manifest; assets are read on demand) and
/// instantiating a 200-object template in an active scene (every object with a behaviour whose fields hold numbers,
/// a vector, a list and a reference into the tree; creation steps run), then destroying it again.
/// Goals: open under 5 ms, instantiate under 10 ms, on one core.
/// </summary>
[MemoryDiagnoser]
public class AssetBenchmarks
{
    private const int ObjectCount = 200;
    private const int BundleBytes = 2 * 1024 * 1024;

    private string _folder = "";
    private string _bundlePath = "";
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        _folder = Path.Combine(Path.GetTempPath(), "pebblerush-bench-" + Guid.NewGuid().ToString("N"));
        ApplicationEnvironment.PersistentDataPath = _folder;

        var writer = new BundleWriter("bench/characters");
        writer.AddTemplate("Rig", BuildRig());
        var random = new System.Random(5);
        for (var i = 0; File.Exists(_bundlePath) is false || new FileInfo(_bundlePath).Length < BundleBytes; i++)
        {
            // Incompressible rows, so the file on disk is as large as a real bundle of textures' worth of data.
            writer.Add("Rows" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new BenchTable { Rows = Rows(random, 2_000) });
            _bundlePath = writer.WriteTo(_folder);
        }

        EngineRuntime.Reset();
        ApplicationEnvironment.PersistentDataPath = _folder;
        _template = BundleArchive.Open(_bundlePath)!.LoadAsset<Template>("Rig")!;
        for (var i = 0; i < 5; i++)
        {
            InstantiateTemplate();
            OpenBundle();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void OpenBundle() => BundleArchive.Open(_bundlePath)!.Unload(false);

    [Benchmark]
    public void InstantiateTemplate() => EngineObject.DestroyImmediate(_template.Instantiate());

    private static SceneObject BuildRig()
    {
        var root = AuthoringObjects.Create("Rig");
        var parents = new List<SceneObject> { root };
        for (var i = 1; i < ObjectCount; i++)
        {
            // A bushy tree, four children per object, like a skeleton with its parts.
            var parent = parents[(i - 1) / 4];
            var child = AuthoringObjects.CreateChild(parent, "Bone" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            child.Transform.LocalPosition = new Vector3(0, 0.1f * i, 0);
            var part = child.AddComponent<BenchPart>();
            part.Target = parent.Transform;
            part.Weight = i * 0.5f;
            part.Index = i;
            part.Offset = new Vector3(i, -i, 0);
            part.Label = child.Name;
            part.Numbers = [i, i + 1, i + 2];
            parents.Add(child);
        }

        root.AddComponent<BenchPart>().Label = "root";
        return root;
    }

    private static List<BenchRow> Rows(System.Random random, int count)
    {
        var rows = new List<BenchRow>(count);
        for (var i = 0; i < count; i++)
        {
            var letters = new char[48];
            for (var j = 0; j < letters.Length; j++)
            {
                letters[j] = (char)random.Next('!', '~');
            }

            rows.Add(new BenchRow { Id = i, Text = new string(letters), Value = (float)random.NextDouble() });
        }

        return rows;
    }

    public sealed class BenchPart : Behaviour
    {
        public Transform? Target;
        public float Weight;
        public int Index;
        public Vector3 Offset;
        public string Label = "";
        public List<int> Numbers = [];

        protected override void OnCreate() => Index++;
    }

    public sealed class BenchRow
    {
        public int Id;
        public string Text = "";
        public float Value;
    }

    public sealed class BenchTable : DataAsset
    {
        public List<BenchRow> Rows = [];
    }
}
