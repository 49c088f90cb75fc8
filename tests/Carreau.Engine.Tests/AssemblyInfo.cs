// Window tests share one native window and the engine's process-wide host; nothing here runs in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
