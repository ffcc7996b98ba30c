using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pebblerush.Engine;

/// <summary>
/// The broadphase: uniform square columns of the ground plane (an arena is flat, so height would only multiply the
/// cells a query visits) hashed into a fixed table of buckets, each listing the entries whose bounds
/// touch a cell of that bucket (cells that share a bucket only add candidates, which the exact tests drop). An entry
/// that moves within the same cells costs nothing; very large entries (floors) live in a separate list that every
/// query sees. The table never grows and each bucket starts with room for a few entries. A crowded bucket takes a
/// larger array from a store the whole table shares and gives its smaller one back, and an emptied one hands its
/// larger array back, so a crowd walking from cell to cell moves its room along instead of leaving grown lists in
/// every cell it crossed: once the most buckets ever crowded at the same time have their room, wherever things
/// wander, nothing is allocated.
/// </summary>
internal sealed class SpatialHash
{
    private const int MaxCellsPerEntry = 256;
    private const int MaxRayCells = 4096;
    private const int BucketCount = 4096;

    // Room in every bucket from the start: characters and cores walk into cells nobody stood in all match long, and a
    // bucket's first entry would otherwise make its list then.
    private const int BucketRoom = 4;

    // Larger arrays made with the table for the first crowds: how many of 8, 16, 32 and 64 entries.
    private static readonly int[] s_spareRoom = [32, 16, 8, 4];

    private readonly float _cellSize;
    private readonly float _inverseCellSize;
    private readonly BucketList[] _buckets = new BucketList[BucketCount];

    // Free arrays by size: index k holds arrays of BucketRoom << k entries.
    private readonly Stack<int[]>[] _spare = new Stack<int[]>[24];
    private readonly List<int> _oversized = [];
    private Entry[] _entries = new Entry[64];
    private int[] _marks = new int[64];
    private int _stamp;
    private CellRange _occupied = CellRange.Empty;

    // Counts every change of what a query can find; the last answer of QueryAgain stands for its cells at that count.
    private int _version;
    private List<int>? _lastResults;
    private CellRange _lastRange;
    private int _lastVersion;

    public SpatialHash(float cellSize)
    {
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i].Items = new int[BucketRoom];
        }

        for (var k = 0; k < _spare.Length; k++)
        {
            _spare[k] = new Stack<int[]>(k == 0 ? 256 : k <= s_spareRoom.Length ? 64 : 4);
        }

        for (var k = 0; k < s_spareRoom.Length; k++)
        {
            for (var i = 0; i < s_spareRoom[k]; i++)
            {
                _spare[k + 1].Push(new int[BucketRoom << (k + 1)]);
            }
        }
    }

    /// <summary>Inserts an entry or moves it to new bounds.</summary>
    public void Set(int handle, Bounds bounds)
    {
        EnsureCapacity(handle);
        ref var entry = ref _entries[handle];
        var range = RangeOf(bounds);
        var oversized = range.CellCount > MaxCellsPerEntry;
        if (entry.InHash && entry.Oversized == oversized && (oversized || entry.Range.Equals(range)))
        {
            return;
        }

        if (entry.InHash)
        {
            Remove(handle);
        }

        _version++;
        entry.InHash = true;
        entry.Oversized = oversized;
        entry.Range = range;
        _occupied = _occupied.Union(range);
        if (oversized)
        {
            _oversized.Add(handle);
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    Add(ref _buckets[Bucket(x, y, z)], handle);
                }
            }
        }
    }

    /// <summary>Makes room for handles below <paramref name="handles"/>.</summary>
    public void Reserve(int handles) => EnsureCapacity(handles - 1);

    /// <summary>Takes an entry out; unknown handles are ignored.</summary>
    public void Remove(int handle)
    {
        if (handle >= _entries.Length || !_entries[handle].InHash)
        {
            return;
        }

        ref var entry = ref _entries[handle];
        entry.InHash = false;
        _version++;
        if (entry.Oversized)
        {
            _oversized.Remove(handle);
            return;
        }

        var range = entry.Range;
        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    Remove(ref _buckets[Bucket(x, y, z)], handle);
                }
            }
        }
    }

    /// <summary>Appends every entry whose cells touch the bounds, each once.</summary>
    public void Query(Bounds bounds, List<int> results)
    {
        Forget(results);
        Collect(RangeOf(bounds).Intersect(_occupied), results);
    }

    /// <summary>
    /// Fills <paramref name="results"/> with what <see cref="Query"/> appends to an empty list. A list last filled
    /// here for the same cells, with nothing added, moved or taken out since and no other query made in between, is
    /// left as it is: a motor's ground probe, slide and step casts of one move mostly cover the same cells. The caller
    /// leaves the list alone between its queries.
    /// </summary>
    public void QueryAgain(Bounds bounds, List<int> results)
    {
        var range = RangeOf(bounds).Intersect(_occupied);
        if (results == _lastResults && _version == _lastVersion && range.Equals(_lastRange))
        {
            return;
        }

        results.Clear();
        Collect(range, results);
        _lastResults = results;
        _lastRange = range;
        _lastVersion = _version;
    }

    // Another query appends to the list QueryAgain filled last: what it holds is no longer that answer.
    private void Forget(List<int> results)
    {
        if (results == _lastResults)
        {
            _lastResults = null;
        }
    }

    private void Collect(CellRange range, List<int> results)
    {
        var stamp = NextStamp();
        AddOversized(results, stamp);
        if (range.IsEmpty)
        {
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var y = range.MinY; y <= range.MaxY; y++)
            {
                for (var z = range.MinZ; z <= range.MaxZ; z++)
                {
                    AddCell(Bucket(x, y, z), results, stamp);
                }
            }
        }
    }

    /// <summary>Appends the entries of the cells a ray (or a cast of that radius) may touch, each once.</summary>
    public void QueryRay(Vector3 origin, Vector3 direction, float maxDistance, float radius, List<int> results)
    {
        Forget(results);
        if (radius > 0f || _occupied.IsEmpty)
        {
            // Casts of a shape are short (character moves, probes); their swept box is a fair candidate set.
            var end = origin + (direction * MathF.Min(maxDistance, OccupiedReach(origin)));
            var box = Bounds.FromMinMax(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
            Query(box, results);
            return;
        }

        var stamp = NextStamp();
        AddOversized(results, stamp);
        var cell = CellOf(origin);
        if (direction.X == 0f && direction.Z == 0f)
        {
            // Straight up or down (ground rays): the walk would stay in the first column.
            if (_occupied.Contains(cell.X, cell.Y, cell.Z))
            {
                AddCell(Bucket(cell.X, cell.Y, cell.Z), results, stamp);
            }

            return;
        }

        var reach = MathF.Min(maxDistance, OccupiedReach(origin));
        var step = new Vector3(MathF.Sign(direction.X), 0f, MathF.Sign(direction.Z));
        var next = new Vector3(Boundary(cell.X, step.X, origin.X, direction.X), Boundary(cell.Y, step.Y, origin.Y, direction.Y), Boundary(cell.Z, step.Z, origin.Z, direction.Z));
        var delta = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z)) * _cellSize;
        for (var i = 0; i < MaxRayCells; i++)
        {
            if (_occupied.Contains(cell.X, cell.Y, cell.Z))
            {
                AddCell(Bucket(cell.X, cell.Y, cell.Z), results, stamp);
            }

            var travelled = MathF.Min(next.X, MathF.Min(next.Y, next.Z));
            if (travelled > reach)
            {
                return;
            }

            if (next.X <= next.Y && next.X <= next.Z)
            {
                cell.X += (int)step.X;
                next.X += delta.X;
            }
            else if (next.Y <= next.Z)
            {
                cell.Y += (int)step.Y;
                next.Y += delta.Y;
            }
            else
            {
                cell.Z += (int)step.Z;
                next.Z += delta.Z;
            }
        }
    }

    public void Clear()
    {
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i].Count = 0;
        }

        _oversized.Clear();
        Array.Clear(_entries);
        _occupied = CellRange.Empty;
        _version++;
        _lastResults = null;
    }

    private float OccupiedReach(Vector3 origin)
    {
        var min = new Vector3(_occupied.MinX, _occupied.MinY, _occupied.MinZ) * _cellSize;
        var max = new Vector3(_occupied.MaxX + 1, _occupied.MaxY + 1, _occupied.MaxZ + 1) * _cellSize;
        var far = Vector3.Max(Vector3.Abs(origin - min), Vector3.Abs(max - origin));
        return far.Length() + _cellSize;
    }

    private float Boundary(int cell, float step, float origin, float direction)
    {
        if (step == 0f)
        {
            return float.PositiveInfinity;
        }

        var edge = (cell + (step > 0f ? 1 : 0)) * _cellSize;
        return (edge - origin) / direction;
    }

    private static float Inverse(float value) => value == 0f ? float.PositiveInfinity : MathF.Abs(1f / value);

    private void AddOversized(List<int> results, int stamp) => AddUnmarked(CollectionsMarshal.AsSpan(_oversized), results, stamp);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCell(int bucket, List<int> results, int stamp) =>
        AddUnmarked(_buckets[bucket].Items.AsSpan(0, _buckets[bucket].Count), results, stamp);

    private void AddUnmarked(ReadOnlySpan<int> entries, List<int> results, int stamp)
    {
        var marks = _marks;
        foreach (var handle in entries)
        {
            if (marks[handle] != stamp)
            {
                marks[handle] = stamp;
                results.Add(handle);
            }
        }
    }

    // As a list adds: at the end.
    private void Add(ref BucketList bucket, int handle)
    {
        if (bucket.Count == bucket.Items.Length)
        {
            Move(ref bucket, bucket.Items.Length * 2);
        }

        bucket.Items[bucket.Count++] = handle;
    }

    // As the list did: the last entry takes the removed one's place. A bucket down to a quarter of its room gives
    // the larger array back, when the store has a smaller one for it.
    private void Remove(ref BucketList bucket, int handle)
    {
        var index = Array.IndexOf(bucket.Items, handle, 0, bucket.Count);
        if (index < 0)
        {
            return;
        }

        bucket.Items[index] = bucket.Items[--bucket.Count];
        var size = bucket.Items.Length;
        if (size > BucketRoom && bucket.Count <= size / 4 && _spare[SizeClass(size / 2)].Count > 0)
        {
            Move(ref bucket, size / 2);
        }
    }

    private void Move(ref BucketList bucket, int size)
    {
        var free = _spare[SizeClass(size)];
        var items = free.Count > 0 ? free.Pop() : new int[size];
        Array.Copy(bucket.Items, items, bucket.Count);
        _spare[SizeClass(bucket.Items.Length)].Push(bucket.Items);
        bucket.Items = items;
    }

    private static int SizeClass(int size) => System.Numerics.BitOperations.Log2((uint)(size / BucketRoom));

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_marks);
            _stamp = 1;
        }

        return _stamp;
    }

    private void EnsureCapacity(int handle)
    {
        if (handle < _entries.Length)
        {
            return;
        }

        var size = Math.Max(handle + 1, _entries.Length * 2);
        Array.Resize(ref _entries, size);
        Array.Resize(ref _marks, size);
    }

    private (int X, int Y, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor(point.X * _inverseCellSize), 0, (int)MathF.Floor(point.Z * _inverseCellSize));

    private CellRange RangeOf(Bounds bounds)
    {
        var min = CellOf(bounds.Min);
        var max = CellOf(bounds.Max);
        return new CellRange(min.X, min.Y, min.Z, max.X, max.Y, max.Z);
    }

    private static int Bucket(int x, int y, int z) => ((x * 73856093) ^ (y * 19349663) ^ (z * 83492791)) & (BucketCount - 1);

    private struct BucketList
    {
        public int[] Items;
        public int Count;
    }

    private struct Entry
    {
        public bool InHash;
        public bool Oversized;
        public CellRange Range;
    }

    private readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
    {
        public static readonly CellRange Empty = new(int.MaxValue, int.MaxValue, int.MaxValue, int.MinValue, int.MinValue, int.MinValue);

        public bool IsEmpty => MinX > MaxX || MinY > MaxY || MinZ > MaxZ;

        public long CellCount => IsEmpty ? 0 : (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

        public bool Contains(int x, int y, int z) => x >= MinX && x <= MaxX && y >= MinY && y <= MaxY && z >= MinZ && z <= MaxZ;

        public CellRange Union(CellRange other) => IsEmpty ? other : new(
            Math.Min(MinX, other.MinX), Math.Min(MinY, other.MinY), Math.Min(MinZ, other.MinZ),
            Math.Max(MaxX, other.MaxX), Math.Max(MaxY, other.MaxY), Math.Max(MaxZ, other.MaxZ));

        public CellRange Intersect(CellRange other) => new(
            Math.Max(MinX, other.MinX), Math.Max(MinY, other.MinY), Math.Max(MinZ, other.MinZ),
            Math.Min(MaxX, other.MaxX), Math.Min(MaxY, other.MaxY), Math.Min(MaxZ, other.MaxZ));
    }
}
