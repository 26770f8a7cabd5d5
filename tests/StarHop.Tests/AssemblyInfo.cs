// The game keeps its managers in global instances (one per class, for the whole process), so every test that builds
// game objects shares one collection and runs one at a time. Tests that only start other processes or read files
// name a collection of their own and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
