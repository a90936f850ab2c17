// The engine and the application root are process-wide singletons: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
