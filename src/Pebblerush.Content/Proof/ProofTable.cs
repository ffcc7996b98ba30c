using System.Numerics;
using Pebblerush.Engine;

namespace Pebblerush.Content.Proof;

/// <summary>What a proof row stands for.</summary>
public enum ProofKind
{
    /// <summary>Not set.</summary>
    None = 0,

    /// <summary>A row about an object of the proof scene.</summary>
    Scene = 1,

    /// <summary>A row about an asset of the proof bundle.</summary>
    Asset = 2,
}

/// <summary>One row of the proof table.</summary>
public sealed class ProofRow
{
    public string Name = "";
    public ProofKind Kind;
    public int Count;
    public Vector3 Offset;
    public List<string> Tags = [];
}

/// <summary>The content pipeline's own table: rows in a list, indexed by name when the table loads, like the game's tables.</summary>
public sealed class ProofTable : DataAsset
{
    public List<ProofRow> Rows = [];

    /// <summary>The rows by name, built on load; later rows win.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Dictionary<string, ProofRow> ByName { get; } = new(StringComparer.Ordinal);

    protected override void OnEnabled()
    {
        ByName.Clear();
        foreach (var row in Rows)
        {
            ByName[row.Name] = row;
        }
    }
}
