// Each test here runs the real game, which keeps two to three cores busy (the loop, the software renderer's threads,
// the physics). Four at a time keep a machine of eight to sixteen cores busy without starving one another: with one
// game per core, as the default would run, every game crawled and the slowest outran their time-outs, and six at a
// time still left the timing-sensitive windowed runs (taxi, city life, the windowed economy) short of time now and then.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
