using System.Numerics;
using System.Text.Json.Serialization;

namespace Pebblerush.Engine.Tests.Serialization;

public enum Flavour
{
    None = 0,
    Sweet = 1,
    Sour = 2,
}

public sealed class Row
{
    public int Index;
    public string FilePath = "";
    public float Volume = 1f;
    public bool Loop;
    public Flavour Flavour;
    public Vector3 Offset;
    public List<int> Prices = [];
}

public class Shape
{
    public string Label = "";
}

public sealed class Circle : Shape
{
    public float Radius;
}

public struct Range
{
    public float Min;
    public float Max;
}

/// <summary>A table-like data asset with every kind of value the serializer handles.</summary>
public sealed class SampleTable : DataAsset
{
    [Serialized]
    private int _hidden = 3;

    private int _notWritten = 9;

    public List<Row> Rows = [];
    public Dictionary<string, Row> ByPath = [];
    public Dictionary<Flavour, int> Counts = [];
    public string[] Tags = [];
    public Quaternion Turn = Quaternion.Identity;
    public Vector2 Size;
    public Range Limits;
    public Flavour Favourite = Flavour.Sweet;
    public List<Shape> Shapes = [];
    public byte Small;
    public long Large;
    public double Precise;
    public Row? Nothing;

    [JsonIgnore]
    public int Ignored = 5;

    public int Property { get; set; }

    public int ReadOnlyProperty => 4;

    public int EnabledCount { get; private set; }

    public int Hidden
    {
        get => _hidden;
        set => _hidden = value;
    }

    public int NotWritten => _notWritten;

    public void SetNotWritten(int value) => _notWritten = value;

    protected internal override void OnEnabled() => EnabledCount++;
}

/// <summary>A plain data class, like the sprites and clips of the presentation layer.</summary>
public sealed class Picture
{
    public string Name { get; set; } = "";
    public Vector2 Pivot { get; set; }
    public int Width;
}

/// <summary>A behaviour with references inside its tree and to other assets.</summary>
public sealed class Holder : Behaviour
{
    public static List<string> Journal { get; } = [];

    public Transform? Target;
    public SceneObject? Other;
    public Holder? Peer;
    public List<Transform> Bones = [];
    public Template? Prefab;
    public Picture? Icon;
    public Row Settings = new();
    public Flavour Flavour;
    public int Count;

    [Serialized]
    private string _secret = "";

    public string Secret => _secret;

    public void SetSecret(string secret) => _secret = secret;

    protected internal override void OnCreate() => Journal.Add(Name + ".Create count=" + Count + " target=" + (Target?.Name ?? "null"));

    protected internal override void OnEnabled() => Journal.Add(Name + ".Enabled");
}

/// <summary>A plain component without life-cycle calls.</summary>
public sealed class Marker : Component
{
    public string Note = "";
}

/// <summary>A data asset that can refer to another one.</summary>
public sealed class Linked : DataAsset
{
    public Linked? Other;
}

/// <summary>A plain class with a property that throws when read.</summary>
public sealed class Touchy
{
    public int Kept = 1;

    public int Broken
    {
        get => throw new InvalidOperationException("not ready");
        set => Kept = value;
    }
}
