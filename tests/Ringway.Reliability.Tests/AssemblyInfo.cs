// Cases change process-wide state (the search path of the link test, the game's static service references) and
// bound their own time in real seconds, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
