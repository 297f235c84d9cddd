// Each test makes its own world, current for its own flow of work, so test classes run side by side.
// Tests that touch one process-wide thing (the console, an environment variable) share a collection.
