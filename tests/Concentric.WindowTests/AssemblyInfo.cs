// Each test starts the desktop program; one at a time keeps Xvfb and the machine calm.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
