// The game keeps its state in class-wide fields and runs one engine host at a time: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
