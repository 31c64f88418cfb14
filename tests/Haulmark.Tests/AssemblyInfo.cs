// Trucks read the persisted gearbox choice and the development flags when they start, and several tests point
// those process-wide values elsewhere for a while: the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
