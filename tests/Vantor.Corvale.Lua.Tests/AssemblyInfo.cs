// Tests share process-wide state (the Lua state, the tree, singletons, the log); run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
