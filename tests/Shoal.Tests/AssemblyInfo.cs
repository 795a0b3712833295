// The game keeps its state in statics (the data path, the resource folder, the log, the save queue),
// so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
