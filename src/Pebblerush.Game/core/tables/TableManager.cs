using System.Collections;
using System.Globalization;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>Loads the nine data tables from their bundles and hands each out by its class.</summary>
/// <remarks>
/// The whole load runs inside the routine's first step, so nobody sees it half done. "Load complete" means a
/// load has run, not that every table came: a table that failed stays unregistered and the next
/// <see cref="Load"/> tries it again (the tables already registered are kept).
/// </remarks>
public sealed class TableManager : MonoSingleton<TableManager>
{
    public const string basePath = "Tables/";

    private static readonly (string Name, Type Type, string Error)[] s_tables =
    [
        ("SoundTable", typeof(SoundTableAsset), "SoundTable Load Error"),
        ("CharacterData", typeof(CharacterDataAsset), "CharacterDataAsset Load Error"),
        ("AICharacterData", typeof(AICharacterDataAsset), "AICharacterDataAsset Load Error"),
        ("CharacterFaceUV", typeof(CharacterFaceUVDataAsset), "CharacterFaceUVDataAsset Load Error"),
        ("MapData", typeof(MapDataAsset), "MapDataAsset Load Error"),
        ("GameModeData", typeof(GameModeDataAsset), "GameModeDataAsset Load Error"),
        ("CharacterStatData", typeof(CharacterStatDataAsset), "CharacterStatDataAsset Load Error"),
        ("PetData", typeof(PetDataAsset), "PetDataAsset Load Error"),
        ("SceneData", typeof(SceneDataAsset), "SceneDataAsset Load Error"),
    ];

    private readonly Dictionary<Type, DataAsset> _tables = [];
    private bool _loadComplete;

    /// <summary>True once a load has run.</summary>
    public bool LoadComplete => _loadComplete;

    /// <summary>True once every table is registered.</summary>
    public bool AllTablesLoaded => _tables.Count == s_tables.Length;

    /// <summary>True when the table of class <typeparamref name="T"/> is registered; logs nothing.</summary>
    public bool HasTable<T>()
        where T : DataAsset => _tables.ContainsKey(typeof(T));

    /// <summary>Routine: loads the tables not loaded yet, all within its first step.</summary>
    public IEnumerator Load()
    {
        if (_loadComplete && AllTablesLoaded)
        {
            yield break;
        }

        foreach (var (name, type, error) in s_tables)
        {
            if (_tables.ContainsKey(type))
            {
                continue;
            }

            DataAsset? table = null;
            AssetBundleLoader.Instance.Load<DataAsset>(basePath + name, name, asset => table = asset as DataAsset);
            if (table is null || !type.IsInstanceOfType(table))
            {
                Log.Error(error);
                continue;
            }

            (table as CharacterDataAsset)?.SetCharacterSprite();
            _tables[type] = table;
        }

        _loadComplete = true;
    }

    /// <summary>The loaded table of class <typeparamref name="T"/>; null (and an error) when it is not loaded.</summary>
    public T? GetTableClass<T>()
        where T : DataAsset
    {
        if (_tables.TryGetValue(typeof(T), out var table))
        {
            return (T)table;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} is null", typeof(T).Name));
        return null;
    }

    /// <summary>Forgets every table.</summary>
    public void Clear()
    {
        _tables.Clear();
        Log.Info("Clear Tables. - " + InstanceId.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Release() => Clear();
}
