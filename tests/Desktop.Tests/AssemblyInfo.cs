// The engine is one current instance per process, and the child processes share the display: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
