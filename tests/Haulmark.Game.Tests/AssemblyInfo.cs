// The fader's instance, the persisted settings and the development flags are process-wide: the tests of this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
