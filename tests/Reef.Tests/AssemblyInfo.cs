// Scenes share process-wide statics (resources, the random source); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
