// Most of these tests wait on a child process (the app, a release build, an X server) rather than
// compute, so they are not held to one running test per core: the release build starts at once.
[assembly: CollectionBehavior(MaxParallelThreads = -1)]
