// The game keeps its managers in global instances (one per class, for the whole process): these tests run one at
// a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
