namespace Pebblerush.Platform.Tweening;

/// <summary>What a looping tween does at the end of each leg.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again: two loops are there and back.</summary>
    PingPong,
}
