// The game keeps documented singletons (the running engine context, the stored state, the
// controller), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
