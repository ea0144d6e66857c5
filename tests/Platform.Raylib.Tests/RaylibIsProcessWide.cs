// Raylib keeps one window, one graphics context and one audio device per process: tests that use it must not
// run side by side, or they corrupt each other's state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
