// Engine state is global (time, input, scenes, preferences): the tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
