// Each window test starts its own virtual display (Xvfb picks a free number) and its own game with its own
// folders, so test classes run side by side: four at a time, each game drawing with two software OpenGL
// threads (see VirtualDisplay.Start), which leaves room for the monkey and the other test projects.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]
