// The wrappers' Instance fields and the SDK seam are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
