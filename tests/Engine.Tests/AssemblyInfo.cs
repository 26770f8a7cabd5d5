// The engine's facades (Time, SceneManager, Log, Resources) speak to one current runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
