using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hit records every hit box keeps: at most one per target, in order of first hit, searched linearly by
/// object identity. Overlap callbacks arrive for every collider on every physics step, so clearing keeps the
/// record objects for reuse and a hit box that works again and again allocates nothing.
/// </summary>
public sealed class HitRecordList<TRecord>
    where TRecord : class, IHitRecord, new()
{
    private const int MadeRecords = 4;

    private TRecord[] _records = new TRecord[MadeRecords];

    /// <summary>
    /// The first records are made with the list: a pooled hit box meets its first targets in the middle of a
    /// match, long after it was made.
    /// </summary>
    public HitRecordList()
    {
        for (var i = 0; i < MadeRecords; i++)
        {
            _records[i] = new TRecord();
        }
    }

    /// <summary>Records in use.</summary>
    public int Count { get; private set; }

    public TRecord this[int index] => index >= 0 && index < Count ? _records[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The record of <paramref name="target"/>, or null.</summary>
    public TRecord? Find(SceneObject target)
    {
        for (var i = 0; i < Count; i++)
        {
            if (ReferenceEquals(_records[i].Target, target))
            {
                return _records[i];
            }
        }

        return null;
    }

    /// <summary>
    /// The re-hit test: no record means yes; with a record, never again in a one-shot hit box, else only once the
    /// game clock <paramref name="now"/> is strictly later than the record's stamp.
    /// </summary>
    public bool MayHit(SceneObject target, float now, bool isOneShot)
    {
        var record = Find(target);
        return record is null || (!isOneShot && now > record.Stamp);
    }

    /// <summary>Sets the target's record to <paramref name="stamp"/>, appending one when it has none.</summary>
    public void Stamp(SceneObject target, float stamp)
    {
        if (Find(target) is { } record)
        {
            record.Stamp = stamp;
            return;
        }

        if (Count == _records.Length)
        {
            Array.Resize(ref _records, Count * 2);
        }

        record = _records[Count] ??= new TRecord();
        record.Target = target;
        record.Stamp = stamp;
        Count++;
    }

    /// <summary>Removes the target's record (the first match); false when it has none.</summary>
    public bool Remove(SceneObject target)
    {
        for (var i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(_records[i].Target, target))
            {
                continue;
            }

            var removed = _records[i];
            Array.Copy(_records, i + 1, _records, i, Count - i - 1);
            Count--;
            removed.Target = null;
            _records[Count] = removed;
            return true;
        }

        return false;
    }

    /// <summary>Drops every record.</summary>
    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            _records[i].Target = null;
        }

        Count = 0;
    }
}
