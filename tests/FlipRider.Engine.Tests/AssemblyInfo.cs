// Every test makes its own runtime, and the engine's static look-ups go to the newest one:
// tests run one at a time so no test sees another's runtime.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
