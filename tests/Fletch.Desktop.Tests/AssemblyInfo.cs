// The desktop tests open windows on one display, play sound into one recorder and start the game as
// child processes that compete for the machine: they run one at a time. (The engine's state is per
// World, so this is about the display and the machine, not about shared statics.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]
