// The engine and the game keep static state; tests must not race on it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
