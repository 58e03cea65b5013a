// The host tests run one at a time: the host's state has one owner per process (HostState.Current, which every
// fixture resets), the engine's log stream and GameEngine.Current are process-wide, and the scripts reach the
// host through class-wide names (CS.veskLaunch.Instance, LuaConnectProxy's tables), so two launches cannot share
// the process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
