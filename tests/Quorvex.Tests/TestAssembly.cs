// The game's services are singletons (Stats, ADs, TimerCall, UIProc, …): test classes must not run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
