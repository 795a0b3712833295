namespace Reef;

/// <summary>
/// The broad phase: a uniform grid of square cells over the colliders' bounding box, hashed when that box is too
/// big for an array (one stray far away), so that the endless ocean needs no bounds. Every collider
/// is recorded in each cell its bounding square covers; a counting sort lays the records out bucket by bucket, and
/// each pair sharing a cell is tested once, in the first cell of their overlap. Within a cell the records lie in
/// groups by category (the lowest bit), so that a whole run of records whose group no one in the other group listens
/// to is stepped over at once: the big alert areas of a crowded sea, say, are tested only against the predators they
/// listen for. Nothing is allocated once the arrays have grown to the scene's size.
/// </summary>
public sealed partial class Physics
{
    // Creatures have radii of 20 to 150 units: a cell holds a few small ones and a big one spans two or three.
    public const float DefaultCellSize = 256f;
    // A collider that would cover more cells than this (a huge or broken radius) is tested against everything instead.
    const int MaxCellsPerCollider = 64;

    // One cell covered by one collider, with what the pair test needs, so a bucket is read front to back.
    struct Record
    {
        public int Entry, CellX, CellY, Body;
        public int Edges;            // FirstColumn | FirstRow: this cell is in the first column or row its collider covers
        public int Group;            // the category's lowest bit: records of a cell lie in runs by group
        public uint Category, Mask;
        public float X, Y, R;
    }

    const int FirstColumn = 1, FirstRow = 2;

    // The grid: cell records bucketed by a hash of the cell, laid out by a counting sort into one array.
    int[] _bucketStart = new int[65];
    int[] _recordBucket = new int[64];
    Record[] _records = new Record[64];
    readonly List<int> _oversized = new();   // entries tested against everything
    const int Groups = 32;
    readonly uint[] _groupCategories = new uint[Groups], _groupMasks = new uint[Groups];  // the union over a group's entries
    readonly bool[] _groupsMeet = new bool[Groups * Groups];   // can any pair of these two groups be wanted?
    readonly int[] _groupStart = new int[Groups + 1];
    int[] _byGroup = new int[64];            // the entries in group order
    int[] _runEnd = new int[64];             // for each record, where the run of its group ends in its bucket
    float _cellSize = DefaultCellSize;

    public float CellSize
    {
        get => _cellSize;
        set => _cellSize = value > 1f && float.IsFinite(value) ? value : DefaultCellSize;
    }

    void SearchGrid()
    {
        float inv = 1f / _cellSize;
        _oversized.Clear();
        int records = 0;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            float r = e.Radius;
            if (!float.IsFinite(e.Centre.X) || !float.IsFinite(e.Centre.Y) || !float.IsFinite(r))
            {
                _oversized.Add(i);
                e.X0 = int.MaxValue; // marks it as outside the grid
                continue;
            }
            float x0 = MathF.Floor((e.Centre.X - r) * inv), x1 = MathF.Floor((e.Centre.X + r) * inv);
            float y0 = MathF.Floor((e.Centre.Y - r) * inv), y1 = MathF.Floor((e.Centre.Y + r) * inv);
            float cells = (x1 - x0 + 1) * (y1 - y0 + 1);
            if (cells > MaxCellsPerCollider || x0 < int.MinValue / 2 || x1 > int.MaxValue / 2 || y0 < int.MinValue / 2 || y1 > int.MaxValue / 2)
            {
                _oversized.Add(i);
                e.X0 = int.MaxValue; // marks it as outside the grid
                continue;
            }
            e.X0 = (int)x0; e.X1 = (int)x1; e.Y0 = (int)y0; e.Y1 = (int)y1;
            records += (int)cells;
            minX = Math.Min(minX, e.X0); maxX = Math.Max(maxX, e.X1);
            minY = Math.Min(minY, e.Y0); maxY = Math.Max(maxY, e.Y1);
        }

        // The colliders usually lie within a few screens of the school: then the cells of their bounding box are
        // the buckets and no two cells share one. A stray one far away makes that box too big, and cells are hashed.
        long width = (long)maxX - minX + 1, height = (long)maxY - minY + 1;
        bool dense = records > 0 && width * height <= 4L * records + 256;
        int buckets, mask = 0;
        if (dense) buckets = (int)(width * height);
        else
        {
            buckets = 64;
            while (buckets < records * 2) buckets <<= 1;
            mask = buckets - 1;
        }
        int stride = (int)width;
        EnsureGrid(records, buckets);
        Array.Clear(_bucketStart, 0, buckets + 1);
        OrderByGroup();

        // Count per bucket, keeping each record's bucket for the scatter below.
        int n = 0;
        for (int k = 0; k < _entryCount; k++)
        {
            int i = _byGroup[k];
            ref var e = ref _entries[i];
            if (e.X0 == int.MaxValue) continue;
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                {
                    int h = dense ? x - minX + (y - minY) * stride : Hash(x, y) & mask;
                    _recordBucket[n++] = h;
                    _bucketStart[h + 1]++;
                }
        }
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        // Scatter in the same order (so each bucket holds its records in group order); _bucketStart[b] walks forward
        // and ends at the next bucket's start.
        n = 0;
        for (int k = 0; k < _entryCount; k++)
        {
            int i = _byGroup[k];
            ref var e = ref _entries[i];
            if (e.X0 == int.MaxValue) continue;
            int group = GroupOf(e.Category);
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int x = e.X0; x <= e.X1; x++)
                    _records[_bucketStart[_recordBucket[n++]]++] = new Record
                    {
                        Entry = i, CellX = x, CellY = y, Body = e.Body, Group = group, Category = e.Category, Mask = e.Mask,
                        Edges = (x == e.X0 ? FirstColumn : 0) | (y == e.Y0 ? FirstRow : 0),
                        X = e.Centre.X, Y = e.Centre.Y, R = e.Radius,
                    };
        }
        // Now _bucketStart[b] is the end of bucket b, which is where bucket b+1 starts.
        int start = 0;
        for (int b = 0; b < buckets; b++)
        {
            int end = _bucketStart[b];
            for (int r = end - 1; r >= start; r--)
                _runEnd[r] = r + 1 < end && _records[r + 1].Group == _records[r].Group ? _runEnd[r + 1] : r + 1;
            for (int r1 = start; r1 < end; r1++)
            {
                ref var p = ref _records[r1];
                int row = p.Group * Groups;
                for (int r2 = r1 + 1; r2 < end; r2++)
                {
                    ref var q = ref _records[r2];
                    if (!_groupsMeet[row + q.Group])
                    {
                        r2 = _runEnd[r2] - 1; // nobody in either group listens to the other: skip the rest of the run
                        continue;
                    }
                    // Conditions joined without branching: a crowded cell makes each of them a coin toss.
                    float dx = p.X - q.X, dy = p.Y - q.Y, reach = p.R + q.R;
                    bool touching = dx * dx + dy * dy < reach * reach;
                    bool sameCell = (q.CellX == p.CellX) & (q.CellY == p.CellY); // not another cell with the same hash
                    // A pair sharing several cells is tested only in the first cell of their overlap: the first
                    // column either of them covers, and the first row.
                    bool first = (p.Edges | q.Edges) == (FirstColumn | FirstRow);
                    bool apart = (p.Body == 0) | (p.Body != q.Body);
                    bool wanted = ((p.Category & q.Mask) | (q.Category & p.Mask)) != 0;
                    if (touching & sameCell & first & apart & wanted) AddContact(p.Entry, q.Entry);
                }
            }
            start = end;
        }

        for (int k = 0; k < _oversized.Count; k++)
        {
            int i = _oversized[k];
            for (int j = 0; j < _entryCount; j++)
            {
                if (j == i) continue;
                // Two oversized ones meet once, from the lower index.
                if (_entries[j].X0 == int.MaxValue && j < i) continue;
                TestPair(Math.Min(i, j), Math.Max(i, j));
            }
        }
    }

    static int GroupOf(uint category) => category == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount(category);

    // A stable counting sort of the entries by group, and which groups can meet at all: two groups meet when some
    // entry of one listens to a category found in the other (over the unions, so a group mixing categories errs
    // towards testing).
    void OrderByGroup()
    {
        if (_byGroup.Length < _entryCount) _byGroup = new int[Math.Max(_entryCount, _byGroup.Length * 2)];
        Array.Clear(_groupCategories);
        Array.Clear(_groupMasks);
        Array.Clear(_groupStart);
        for (int i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            int g = GroupOf(e.Category);
            _groupCategories[g] |= e.Category;
            _groupMasks[g] |= e.Mask;
            _groupStart[g + 1]++;
        }
        for (int g = 0; g < Groups; g++) _groupStart[g + 1] += _groupStart[g];
        for (int i = 0; i < _entryCount; i++) _byGroup[_groupStart[GroupOf(_entries[i].Category)]++] = i;
        for (int a = 0; a < Groups; a++)
            for (int b = 0; b < Groups; b++)
                _groupsMeet[a * Groups + b] = ((_groupCategories[a] & _groupMasks[b]) | (_groupCategories[b] & _groupMasks[a])) != 0;
    }

    // The high bits of the product mix both coordinates; the low bits of a plain product would not.
    static int Hash(int x, int y)
    {
        uint h = (((uint)x * 73856093u) ^ ((uint)y * 19349663u)) * 2654435761u;
        return (int)(h ^ (h >> 15));
    }

    void EnsureGrid(int records, int buckets)
    {
        if (_records.Length < records)
        {
            int size = Math.Max(records, _records.Length * 2);
            _records = new Record[size];
            _recordBucket = new int[size];
            _runEnd = new int[size];
        }
        // Room for the most buckets that as many records can ask for (a dense box, or the hashed table), so that
        // the box changing shape from frame to frame never allocates.
        int most = Math.Max(buckets, 4 * _records.Length + 256);
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[most + 1];
    }
}
