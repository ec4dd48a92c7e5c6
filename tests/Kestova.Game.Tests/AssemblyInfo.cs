// Game tests share global state (clock, profile, language), so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
