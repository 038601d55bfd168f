// Tests share the engine's class-level registrations (instances, slots, the text table), which
// the headless host resets between tests; running them one at a time keeps those apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
