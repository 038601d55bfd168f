// Tests share the engine's class-level registrations, which the headless host resets between
// tests; running them one at a time keeps those apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
