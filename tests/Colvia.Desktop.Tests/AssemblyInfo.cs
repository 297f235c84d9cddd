// Each window test starts its own virtual display (Xvfb picks a free number) and its own game with its own
// folders, so test classes run side by side: two at a time, as each game renders with software OpenGL.
[assembly: CollectionBehavior(MaxParallelThreads = 2)]
