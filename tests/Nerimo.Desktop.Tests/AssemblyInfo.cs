using Xunit;

// Each window test starts a real game process on the one display: run them one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
