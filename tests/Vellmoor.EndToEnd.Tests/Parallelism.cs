// Each test here runs the real game, which keeps two to three cores busy (the loop, the software renderer's threads,
// the physics). Six at a time keep a machine of eight to sixteen cores full without starving one another: with one
// game per core, as the default would run, every game crawled and the slowest outran their time-outs.
[assembly: CollectionBehavior(MaxParallelThreads = 6)]
