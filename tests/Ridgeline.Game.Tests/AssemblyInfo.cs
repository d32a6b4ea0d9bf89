// Game code keeps class-wide state (singletons, created flags, counters); tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Ridgeline.Game.Tests
{
    static class TestAssemblySetup
    {
        // the game loads its phrase tables once per process at start-up; so do the tests, so that no
        // test's texts depend on which other test happened to run first
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void LoadPhrases() => Ridgeline.Game.Localization.GamePhrases.EnsureLoaded();
    }
}
