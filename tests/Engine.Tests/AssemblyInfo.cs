// The engine's facades (Time, Input, Physics2D, Resources …) speak to one current runtime, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
