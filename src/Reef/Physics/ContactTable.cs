namespace Reef;

public sealed partial class Physics
{
    /// <summary>
    /// The pairs touching, keyed by their two registration numbers: open addressing with linear probing, so a step
    /// that finds the same pairs again neither allocates nor chases pointers. Key 0 marks a free slot (registration
    /// numbers start at 1). Removal shifts the rest of the run back, so no slot is ever a tombstone. What a step
    /// reads for a pair found again (key, last step found, trigger flag) fits in 16 bytes; the colliders themselves,
    /// needed only when a contact begins or ends, lie in a second array.
    /// </summary>
    sealed class ContactTable
    {
        public struct Slot
        {
            public ulong Key;
            public int Step;       // the last step the pair was found in; a free slot's is later than any
            public bool Trigger;
        }

        const int Free = int.MaxValue;

        Slot[] _slots = NewSlots(64);
        Contact[] _contacts = new Contact[64];
        int _shift = 64 - 6;

        public int Count { get; private set; }
        public int Capacity => _slots.Length;

        public ref Slot SlotAt(int slot) => ref _slots[slot];
        public ref Contact ContactAt(int slot) => ref _contacts[slot];

        /// <summary>Makes every pair's step 0, for a step counter about to run out.</summary>
        public void RestartSteps()
        {
            for (int s = 0; s < _slots.Length; s++)
                if (_slots[s].Step != Free) _slots[s].Step = 0;
        }

        static Slot[] NewSlots(int n)
        {
            var slots = new Slot[n];
            for (int i = 0; i < n; i++) slots[i].Step = Free;
            return slots;
        }

        int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

        /// <summary>The pair's slot, taken for it (with a zeroed contact) when it was not there.</summary>
        public int FindOrAdd(ulong key, out bool found)
        {
            if ((Count + 1) * 2 > _slots.Length) Grow();
            int mask = _slots.Length - 1;
            int i = Home(key);
            while (true)
            {
                ulong k = _slots[i].Key;
                if (k == key) { found = true; return i; }
                if (k == 0) break;
                i = (i + 1) & mask;
            }
            _slots[i].Key = key;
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
            int mask = _slots.Length - 1;
            int hole = slot;
            int i = (slot + 1) & mask;
            while (_slots[i].Key != 0)
            {
                int home = Home(_slots[i].Key);
                // Move the entry unless its home lies cyclically after the hole, up to where it sits.
                bool stays = hole <= i ? hole < home && home <= i : hole < home || home <= i;
                if (!stays)
                {
                    _slots[hole] = _slots[i];
                    _contacts[hole] = _contacts[i];
                    hole = i;
                }
                i = (i + 1) & mask;
            }
            _slots[hole] = new Slot { Step = Free };
            _contacts[hole] = default;
            Count--;
        }

        void Grow()
        {
            var slots = _slots;
            var contacts = _contacts;
            _slots = NewSlots(slots.Length * 2);
            _contacts = new Contact[slots.Length * 2];
            _shift--;
            Count = 0;
            for (int s = 0; s < slots.Length; s++)
            {
                if (slots[s].Key == 0) continue;
                int slot = FindOrAdd(slots[s].Key, out _);
                _slots[slot] = slots[s];
                _contacts[slot] = contacts[s];
            }
        }
    }
}
