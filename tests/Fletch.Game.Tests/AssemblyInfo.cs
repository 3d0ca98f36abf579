// Game managers keep static instances and the touch dispatcher has static events: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
