// Every test here starts the game's executable, most of them in a window on the one display or against a wall-clock
// limit: a window takes the focus from every other, and a busy machine makes a real-time run miss its limit. They run
// one at a time; the windows of the other test projects take turns with them through the display lock.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
