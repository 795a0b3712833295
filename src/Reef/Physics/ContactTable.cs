namespace Reef;

public sealed partial class Physics
{
    /// <summary>
    /// The pairs touching, keyed by their two registration numbers: open addressing with linear probing, so a step
    /// that finds the same pairs again neither allocates nor chases pointers. Key 0 marks a free slot (registration
    /// numbers start at 1). Removal shifts the rest of the run back, so no slot is ever a tombstone.
    /// </summary>
    sealed class ContactTable
    {
        ulong[] _keys = new ulong[64];
        Tracked[] _values = new Tracked[64];
        int _shift = 64 - 6;

        public int Count { get; private set; }
        public int Capacity => _keys.Length;

        public ulong KeyAt(int slot) => _keys[slot];
        public ref Tracked ValueAt(int slot) => ref _values[slot];

        int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

        /// <summary>The pair's entry; a new one (zeroed) when it was not there.</summary>
        public ref Tracked GetOrAdd(ulong key, out bool found)
        {
            if ((Count + 1) * 2 > _keys.Length) Grow();
            int mask = _keys.Length - 1;
            int i = Home(key);
            while (true)
            {
                ulong k = _keys[i];
                if (k == key) { found = true; return ref _values[i]; }
                if (k == 0) break;
                i = (i + 1) & mask;
            }
            _keys[i] = key;
            _values[i] = default;
            Count++;
            found = false;
            return ref _values[i];
        }

        /// <summary>
        /// Empties a slot and moves later entries of its run back towards their homes. An entry may land in this
        /// very slot, so a caller walking the slots looks at it again.
        /// </summary>
        public void RemoveAt(int slot)
        {
            int mask = _keys.Length - 1;
            int hole = slot;
            int i = (slot + 1) & mask;
            while (_keys[i] != 0)
            {
                int home = Home(_keys[i]);
                // Move the entry unless its home lies cyclically after the hole, up to where it sits.
                bool stays = hole <= i ? hole < home && home <= i : hole < home || home <= i;
                if (!stays)
                {
                    _keys[hole] = _keys[i];
                    _values[hole] = _values[i];
                    hole = i;
                }
                i = (i + 1) & mask;
            }
            _keys[hole] = 0;
            _values[hole] = default;
            Count--;
        }

        void Grow()
        {
            var keys = _keys;
            var values = _values;
            _keys = new ulong[keys.Length * 2];
            _values = new Tracked[keys.Length * 2];
            _shift--;
            Count = 0;
            for (int s = 0; s < keys.Length; s++)
            {
                if (keys[s] == 0) continue;
                GetOrAdd(keys[s], out _) = values[s];
            }
        }
    }
}
