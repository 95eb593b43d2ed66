using Xunit;

// The engine keeps static state (paths, preferences, log listeners); tests must not race on it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
