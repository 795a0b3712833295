namespace Reef;

public sealed partial class Physics
{
    /// <summary>
    /// The pairs touching, keyed by their two registration numbers: open addressing with linear probing, so a step
    /// that finds the same pairs again neither allocates nor chases pointers. Key 0 marks a free slot (registration
    /// numbers start at 1). Removal shifts the rest of the run back, so no slot is ever a tombstone. Each slot also
    /// holds the last step its pair was found in, apart, so that looking for pairs not found is a short scan.
    /// </summary>
    sealed class ContactTable
    {
        const int Free = int.MaxValue; // the step of a free slot: never older than the current one

        ulong[] _keys = new ulong[64];
        Contact[] _contacts = new Contact[64];
        int[] _steps = NewSteps(64);
        int _shift = 64 - 6;

        public int Count { get; private set; }
        public int Capacity => _keys.Length;

        public ulong KeyAt(int slot) => _keys[slot];
        public ref Contact ContactAt(int slot) => ref _contacts[slot];
        /// <summary>The last step the slot's pair was found in; a free slot's is later than any.</summary>
        public ref int StepAt(int slot) => ref _steps[slot];

        /// <summary>Makes every pair's step 0, for a step counter about to run out.</summary>
        public void RestartSteps()
        {
            for (int s = 0; s < _steps.Length; s++)
                if (_steps[s] != Free) _steps[s] = 0;
        }

        static int[] NewSteps(int n)
        {
            var steps = new int[n];
            Array.Fill(steps, Free);
            return steps;
        }

        int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

        /// <summary>The pair's slot, taken for it (with a zeroed contact) when it was not there.</summary>
        public int FindOrAdd(ulong key, out bool found)
        {
            if ((Count + 1) * 2 > _keys.Length) Grow();
            int mask = _keys.Length - 1;
            int i = Home(key);
            while (true)
            {
                ulong k = _keys[i];
                if (k == key) { found = true; return i; }
                if (k == 0) break;
                i = (i + 1) & mask;
            }
            _keys[i] = key;
            Count++;
            found = false;
            return i;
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
                    _contacts[hole] = _contacts[i];
                    _steps[hole] = _steps[i];
                    hole = i;
                }
                i = (i + 1) & mask;
            }
            _keys[hole] = 0;
            _contacts[hole] = default;
            _steps[hole] = Free;
            Count--;
        }

        void Grow()
        {
            var keys = _keys;
            var contacts = _contacts;
            var steps = _steps;
            _keys = new ulong[keys.Length * 2];
            _contacts = new Contact[keys.Length * 2];
            _steps = NewSteps(keys.Length * 2);
            _shift--;
            Count = 0;
            for (int s = 0; s < keys.Length; s++)
            {
                if (keys[s] == 0) continue;
                int slot = FindOrAdd(keys[s], out _);
                _contacts[slot] = contacts[s];
                _steps[slot] = steps[s];
            }
        }
    }
}
