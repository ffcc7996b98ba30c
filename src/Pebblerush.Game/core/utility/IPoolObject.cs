namespace Com.Quillhaven.Pebblerush.Utility;

/// <summary>A record kept in an <see cref="ObjectPool{T}"/>.</summary>
public interface IPoolObject
{
    /// <summary>Restores the record's defaults; runs each time it is taken from the pool.</summary>
    void Reset();
}
