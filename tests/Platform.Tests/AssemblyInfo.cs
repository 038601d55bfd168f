// The engine keeps one current engine and a few platform services per process, so tests that
// drive a HeadlessHost must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
