// Tests share process-wide state (singletons, pools, the log); run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
