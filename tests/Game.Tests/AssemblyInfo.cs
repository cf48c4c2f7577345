// The worlds under test share a few process-wide caches (text metrics, sprites, animation-event receivers)
// and the allocation checks count what their own thread allocates: one test at a time keeps both exact.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
