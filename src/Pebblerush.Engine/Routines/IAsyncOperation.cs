namespace Pebblerush.Engine;

/// <summary>Work that finishes on a later frame (scene and asset loads); a routine can yield it to wait until it is done.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the work has finished (successfully or not).</summary>
    bool IsDone { get; }

    /// <summary>Progress from 0 to 1.</summary>
    float Progress { get; }
}
