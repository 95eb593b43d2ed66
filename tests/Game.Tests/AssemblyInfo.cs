using Xunit;

// The engine and the game keep static state (paths, preferences, languages, the savegame); tests must not race on it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
