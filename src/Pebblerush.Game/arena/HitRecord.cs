using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>What <see cref="HitRecordList{TRecord}"/> needs of a hit box's record: its target and its stamp.</summary>
public interface IHitRecord
{
    SceneObject? Target { get; set; }

    /// <summary>Seconds on the game clock; the target may be hit again once the clock is past it.</summary>
    float Stamp { get; set; }
}

/// <summary>A hit box's record of one target: the target may be hit again once the game clock is past <see cref="TimeStamp"/>.</summary>
public class HitRecord : IHitRecord
{
    public SceneObject? Target;

    /// <summary>Seconds on the game clock.</summary>
    public float TimeStamp;

    SceneObject? IHitRecord.Target
    {
        get => Target;
        set => Target = value;
    }

    float IHitRecord.Stamp
    {
        get => TimeStamp;
        set => TimeStamp = value;
    }
}
