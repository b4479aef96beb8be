using Xunit;

// The engine keeps one current instance and shared statics (random generator, resources root):
// tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
