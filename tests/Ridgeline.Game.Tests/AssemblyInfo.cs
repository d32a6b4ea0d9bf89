// Game code keeps class-wide state (singletons, created flags, counters); tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
