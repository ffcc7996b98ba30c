using System.Collections;

namespace Com.Quillhaven.Pebblerush.Managers;

/// <summary>A waitable asset request: yield it in a routine, which goes on once <see cref="IsDone"/>.</summary>
public abstract class AssetBundleLoadOperation : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset()
    {
    }

    public abstract bool Update();

    public abstract bool IsDone();
}

/// <summary>An asset request that hands out the asset when done.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The asset as a <typeparamref name="T"/>; null when absent or of another type.</summary>
    public T? GetAsset<T>()
        where T : class => GetAsset() as T;

    /// <summary>The asset as it came out of the archive.</summary>
    public abstract object? GetAsset();
}

/// <summary>A request whose asset was already taken out of the archive; done from the start.</summary>
public sealed class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    private readonly object? m_SimulatedObject;

    public AssetBundleLoadAssetOperationSimulation(object? simulatedObject)
    {
        m_SimulatedObject = simulatedObject;
    }

    public override object? GetAsset() => m_SimulatedObject;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
