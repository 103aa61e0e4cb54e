// Tests share process-wide state (the Lua state, the tree, the session, the engine's singletons); run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
