// Every runtime is reached through its own objects and the log keeps one set of lines per host, so test classes
// run side by side.
